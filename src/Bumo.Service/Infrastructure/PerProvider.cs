namespace Bumo.Service.Infrastructure;

/// <summary>
/// One compiled query for each provider: a compiled query keeps the model it first ran against, and
/// a process that serves both (the tests) would otherwise run SQLite's plan on PostgreSQL.
/// </summary>
internal sealed class PerProvider<T>(Func<T> compile)
{
    private readonly T _sqlite = compile();
    private readonly T _postgres = compile();

    public T For(ServiceDb db) => db is SqliteServiceDb ? _sqlite : _postgres;
}
