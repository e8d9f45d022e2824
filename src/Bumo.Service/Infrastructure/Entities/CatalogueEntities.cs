namespace Bumo.Service.Infrastructure.Entities;

// Catalogue rows are written by the seeder only; their ids are fixed so the app's tables and
// pictures line up with them. Picture fields hold paths under the media folder ("thumb/x.jpg").

public sealed class Game
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string Desc { get; set; } = "";
    public string Img { get; set; } = "";
    public int LevelCount { get; set; }
}

public enum CargoType
{
    Real = 1,
    Unreal = 2,
}

public sealed class Cargo
{
    public int Id { get; set; }
    public CargoType Type { get; set; }
    public string Name { get; set; } = "";
    public string Desc { get; set; } = "";
    public string Img { get; set; } = "";
    public int Price { get; set; }
}

/// <summary>A home-screen background or pet; free when <see cref="CargoId"/> is null, else unlocked by buying that cargo.</summary>
public sealed class HomeItem
{
    public int Id { get; set; }
    public HomeItemKind Kind { get; set; }
    public int Number { get; set; }
    public string Name { get; set; } = "";
    public string Img { get; set; } = "";
    public int? CargoId { get; set; }
}

public enum HomeItemKind
{
    Background = 1,
    Pet = 2,
}

public sealed class Music
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string Singer { get; set; } = "";
    public int Bpm { get; set; }
    public int Type { get; set; }
    public int Level { get; set; }
    public bool IsNew { get; set; }
    /// <summary>Closed to an account until it has bound a pad's code (see <see cref="BindCode"/>).</summary>
    public bool Locked { get; set; }
    /// <summary>The rhythm-game level that plays this track, if any; its best score is the track's MaxScore.</summary>
    public int? LevelId { get; set; }
}

/// <summary>A homework template; every new account gets one assignment of each.</summary>
public sealed class WorkAssignment
{
    public int Id { get; set; }
    public int Beats { get; set; }
    public int Rhythm { get; set; }
    public int Bpm { get; set; }
    /// <summary>Seconds of practice the homework suggests; a session of any length may pass it.</summary>
    public int Time { get; set; }
    /// <summary>Accuracy (percent) a session needs to pass the homework.</summary>
    public float PassMark { get; set; }
    public string Bg { get; set; } = "";
}

public sealed class Message
{
    public int Id { get; set; }
    public string Title { get; set; } = "";
    public string Content { get; set; } = "";
}

public sealed class ContactWay
{
    public int Id { get; set; }
    public string Mobile { get; set; } = "";
    public string WeChat { get; set; } = "";
    public string Email { get; set; } = "";
}
