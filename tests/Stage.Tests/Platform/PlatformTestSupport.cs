/*
 * Gives the platform tests a throwaway folder, a warning collector and an environment built from a
 * fixed list of variables, so they need not read the real one.
 */
using Stage.Platform;

namespace Stage.Tests.Platform;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO is spelled out because Path and File are members of this class. The Guid keeps
        // tests that run at the same time apart.
        Path = System.IO.Path.Join(System.IO.Path.GetTempPath(), "stage-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Join(Path, name);

    /// <summary>Names of the files directly in the folder, sorted.</summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing a test that passed.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects warnings handed to the platform services.</summary>
public sealed class Warnings
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);
}

public static class FakeEnvironment
{
    public static PlatformEnvironment Make(HostOs os, string home = "/home/u", params (string Name, string Value)[] variables)
    {
        // Duplicate names throw here. A name that is not listed reads as null, like an unset
        // variable.
        var map = variables.ToDictionary(v => v.Name, v => v.Value);
        return new PlatformEnvironment(os, name => map.GetValueOrDefault(name), home);
    }
}
