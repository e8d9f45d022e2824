namespace OrvFramework;

/// <summary>Base of every data-table row: the row's key.</summary>
public abstract class DataTableEntityBase
{
    /// <summary>The row's key; unique within a shipped table (a repeated id keeps the later row in look-ups).</summary>
    public int Id;
}

/// <summary>A further row base with an <see cref="Id"/> property; no table row derives from it.</summary>
public abstract class AbstractEntity
{
    public int Id { get; set; }
}
