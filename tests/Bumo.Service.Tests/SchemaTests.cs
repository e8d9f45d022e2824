using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests;

public sealed class SchemaTests
{
    [Fact]
    public void The_migrations_of_both_databases_match_the_model()
    {
        using var sqlite = new SqliteDesignFactory().CreateDbContext([]);
        using var postgres = new PostgresDesignFactory().CreateDbContext([]);
        Assert.False(sqlite.Database.HasPendingModelChanges(), "the SQLite migrations are behind the model: add one with dotnet ef");
        Assert.False(postgres.Database.HasPendingModelChanges(), "the PostgreSQL migrations are behind the model: add one with dotnet ef");
    }

    [Fact]
    public void Every_refusal_code_has_the_text_the_app_shows()
    {
        var codes = typeof(SysCodes).GetFields().Where(f => f.IsLiteral).Select(f => (int)f.GetRawConstantValue()!).ToList();
        Assert.All(codes, c => Assert.True(SysCodes.Messages.ContainsKey(c), $"code {c} has no message"));
    }
}
