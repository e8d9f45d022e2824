namespace Stage.UI;

/// <summary>Runs the layouts marked dirty since the last layout phase.</summary>
internal sealed class LayoutRunner
{
    public void Run() { }
}
