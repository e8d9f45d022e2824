namespace OrvFramework;

/// <summary>Which buttons a dialog shows.</summary>
public enum DialogFormType
{
    /// <summary>The confirm button only.</summary>
    Normal = 0,

    /// <summary>Confirm and cancel.</summary>
    Confirm = 1,
}
