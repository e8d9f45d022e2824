/*
 * Guards what has to be regenerated or extended when the code changes: the migrations of both
 * databases, the compiled SQLite model and the refusal texts. The model tests take contexts from
 * the design factories and compare models without querying any tables; the last test reads the
 * constants of SysCodes by reflection.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using Bumo.Service.Infrastructure.CompiledModels.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Metadata;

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
    public void The_compiled_SQLite_model_is_the_one_used_and_matches_the_configurations()
    {
        // Regenerate with the command in the service's README when this fails.
        using var db = new SqliteDesignFactory().CreateDbContext([]);
        Assert.IsType<SqliteServiceDbModel>(db.Model);
        // The context runs on the compiled model, while IDesignTimeModel gives one built from the
        // configurations, so a difference between the two texts means the compiled model is stale.
        var built = db.GetService<IDesignTimeModel>().Model;
        Assert.Equal(built.ToDebugString(), db.Model.ToDebugString());
        // The read-optimized model keeps no index sort order: only migrations use it, and they build their own model.
        Assert.Equal(built.GetRelationalModel().ToDebugString().Replace("' Desc", "'", StringComparison.Ordinal), db.Model.GetRelationalModel().ToDebugString());
    }

    [Fact]
    public void Every_refusal_code_has_the_text_the_app_shows()
    {
        // IsLiteral keeps only const fields, and the cast unboxes, so a public string constant in
        // SysCodes would make this throw.
        var codes = typeof(SysCodes).GetFields().Where(f => f.IsLiteral).Select(f => (int)f.GetRawConstantValue()!).ToList();
        Assert.All(codes, c => Assert.True(SysCodes.Messages.ContainsKey(c), $"code {c} has no message"));
    }
}
