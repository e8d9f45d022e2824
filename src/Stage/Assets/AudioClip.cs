namespace Stage.Assets;

/// <summary>A sound file, kept encoded until an audio decoder is installed.</summary>
public class AudioClip : Asset
{
    public AudioClip(string path, byte[] bytes, float lengthSeconds = 0f) : base(path)
    {
        Bytes = bytes;
        Length = lengthSeconds;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The encoded file contents.</summary>
    public byte[] Bytes { get; }

    /// <summary>File name without folder or extension.</summary>
    public string Name { get; }

    /// <summary>Duration in seconds; 0 until a decoder reads it.</summary>
    public float Length { get; }
}
