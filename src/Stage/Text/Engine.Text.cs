using Stage.Text;

namespace Stage;

public sealed partial class Engine
{
    private FontLibrary? _fonts;

    /// <summary>
    /// The fonts and glyph atlas texts draw with: the system default face with per-character
    /// fallback until the program names a font (<see cref="FontLibrary.UseFont(string, Assets.AssetStore?)"/>).
    /// Replaceable, for tests that need other fonts.
    /// </summary>
    public FontLibrary Fonts
    {
        get => _fonts ??= new FontLibrary(Log);
        set => _fonts = value ?? throw new ArgumentNullException(nameof(value));
    }
}
