namespace OrvFramework;

/// <summary>How a form enters and leaves: at once, growing from its centre, or sliding in from an edge.</summary>
public enum UIShowStyle
{
    NORMAL = 0,
    CENTERTOBIG = 1,
    FROMTOP = 2,
    FROMBOTTOM = 3,
    FROMLEFT = 4,
    FROMRIGHT = 5,
}

/// <summary>Which of the UI component's two ease curves a form's show animation uses.</summary>
public enum UIAnimType
{
    Normal = 0,
    Dap = 1,
}
