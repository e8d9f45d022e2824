using Stage;
using Stage.Art;
using Stage.Assets;
using Stage.Audio;

namespace OrvFramework;

/// <summary>
/// Decodes a downloaded picture or track off the main thread, so a long track does not stall a
/// frame; completes on the main thread. The headless host waits for it like for a web request.
/// </summary>
internal sealed class DecodeOperation : AsyncOperation
{
    public DecodeOperation(Engine engine, AssetCategory category, string name, byte[] bytes)
    {
        var work = engine.MainThread.BeginWork();
        Task.Run(() =>
        {
            try
            {
                object? result = null;
                string? error;
                try { result = Decode(category, name, bytes, out error); }
                catch (Exception e) { error = e.Message; }
                engine.MainThread.Post(() =>
                {
                    Result = result;
                    Error = error;
                    Complete();
                });
            }
            finally { work.Dispose(); }
        });
    }

    /// <summary>A sprite over the whole picture (pivot at its centre) or an audio clip; null when the bytes do not decode.</summary>
    public object? Result { get; private set; }

    /// <summary>Why decoding failed; null on success.</summary>
    public string? Error { get; private set; }

    private static object? Decode(AssetCategory category, string name, byte[] bytes, out string? error)
    {
        error = null;
        switch (category)
        {
            case AssetCategory.THUMB:
                if (StageArt.ImportTexture(name, bytes) is { } texture) return new Sprite(texture);
                error = "not an image";
                return null;
            case AssetCategory.AUDIO:
                return AudioDecoder.Decode(name, bytes, out error);
            default:
                error = $"nothing decodes {category}";
                return null;
        }
    }
}
