namespace Stage.Platform;

/// <summary>Lets engine code ask the host to end the program. Hosts implement it.</summary>
public interface IApplicationControl
{
    /// <summary>Asks the host to quit after the current frame; calling it again changes nothing.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    bool QuitRequested { get; }
}
