using Stage.Assets;

namespace OrvFramework;

/// <summary>The home backgrounds and characters the art kit ships, and the guard for stored choices.</summary>
public static class HomeArt
{
    /// <summary>Backgrounds in the kit: id 0 is the default, the home-setting buttons choose 1 to 3.</summary>
    public const int BgCount = 4;

    /// <summary>Characters in the kit: id 0 is the default, the home-setting buttons choose 1 to 8.</summary>
    public const int RoleCount = 9;

    /// <summary><paramref name="id"/> when it indexes <paramref name="count"/> entries, else 0 (a settings file edited by hand or from another build).</summary>
    public static int Valid(int id, int count) => id >= 0 && id < count ? id : 0;

    /// <summary>The sprite at <paramref name="id"/>, the first one when the id is out of range, null for an empty array.</summary>
    public static Sprite? Pick(Sprite?[]? sprites, int id) =>
        sprites is { Length: > 0 } ? sprites[Valid(id, sprites.Length)] : null;
}
