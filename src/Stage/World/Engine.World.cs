using Stage.World;

namespace Stage;

public sealed partial class Engine
{
    private WorldLayer? _world;

    /// <summary>The world-space layer (cameras and sprite renderers), drawn beneath canvases; made on first use.</summary>
    public WorldLayer World
    {
        get
        {
            if (_world is null)
            {
                _world = new WorldLayer(this);
                Render.AddLayer(_world);
            }
            return _world;
        }
    }
}
