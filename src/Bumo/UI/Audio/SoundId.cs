namespace OrvFramework;

/// <summary>Row keys of the <c>Sys_Sound</c> table, played with <c>GameEntry.Audio.PlayEFM(id)</c>.</summary>
public static class SoundId
{
    /// <summary>Every form button but "BtnClose".</summary>
    public const int BtnClick = 1001;
    /// <summary>A button named "BtnClose".</summary>
    public const int BtnClose = 1002;
    public const int Success = 2001;
    public const int Fail = 2002;
    /// <summary>A note hit in the rhythm game.</summary>
    public const int Shoot = 3001;
    public const int Jump = 3002;
    /// <summary>A note hit at level 0 or less.</summary>
    public const int Hit = 3003;
    public const int Throw = 3004;
    public const int Sword = 3005;
    public const int Clap = 3006;
    public const int Stamp = 3007;
    public const int Seed = 3008;
    public const int Miss = 4001;
    public const int Good = 4002;
    public const int Perfect = 4003;
}
