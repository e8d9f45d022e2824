using Stage.Assets;

namespace Stage;

public sealed partial class Engine
{
    /// <summary>The asset store hosts install for this engine; null until one is set.</summary>
    public AssetStore? Assets { get; set; }
}
