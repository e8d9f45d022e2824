namespace Stage;

/// <summary>Points of the frame where engine systems (input, tweens, layout, drawing) plug in.</summary>
public enum LoopPhase
{
    /// <summary>Start of the frame, after queued main-thread work and due scheduled actions.</summary>
    Input,
    /// <summary>After LateUpdate: tweens and other animation.</summary>
    Animation,
    /// <summary>After animation: UI layout and anything that must settle before drawing.</summary>
    Layout,
    /// <summary>Last: drawing.</summary>
    Draw,
}

/// <summary>An engine system called once per frame at its phase.</summary>
public interface ILoopSystem
{
    void Run(Engine engine);
}
