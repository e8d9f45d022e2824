/*
 * Gives the numbers by which UIManager finds a form's table row and recognises its open, loading
 * and closed instances. OpenUIForm ignores a request for an id that is already open or loading, so
 * two constants sharing a number would block each other.
 */
namespace OrvFramework;

/// <summary>Form ids: the row keys of the <c>Sys_UIForm</c> table.</summary>
public static class UIFormId
{
    /// <summary>
    /// Equals the default of UIFormBase.FormId, so a form whose Init has not run yet also reads as
    /// this id.
    /// </summary>
    public const int Test = 0;
    public const int UILoading = 1;
    public const int UINetLoading = 2;
    public const int UITip = 3;
    public const int UIDialog = 4;
    public const int UILaunch = 5;
    public const int UILogOn = 6;
    public const int UIWeb = 7;
    public const int UIPhoneLogOn = 8;
    public const int UIReg = 9;
    public const int UIForget = 10;
    public const int UIMain = 11;
    public const int UIRanking = 12;
    public const int UIBluetooth = 13;
    public const int UIContact = 14;
    public const int UIHelp = 15;
    public const int UIUserInfo = 16;
    public const int UIBind = 17;
    public const int UIVideo = 18;
    public const int UIStatistics = 19;
    public const int UIMetronome = 20;
    public const int UIMetronomePause = 21;
    public const int UIMetronomeSetting = 22;
    public const int UIGrowthProcess = 23;
    public const int UICourse = 24;
    public const int UIWork = 25;
    public const int UIStore = 26;
    public const int UIAlienStart = 27;
    public const int UIAlienTalk = 28;
    public const int UIAlienMask = 29;
    public const int UIHomeSetting = 30;
    public const int UILogOut = 31;
    public const int UIGameList = 32;
    public const int UIGameTip = 33;
    public const int UIAlienLevelList = 34;
    public const int UICalibration = 35;
    /// <summary>
    /// A further id needs a table row with the same key; without one OpenUIForm logs an error and
    /// opens nothing.
    /// </summary>
    public const int UIHandbook = 36;
}
