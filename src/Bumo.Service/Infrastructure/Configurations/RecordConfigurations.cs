/*
 * Maps what accounts gather over time: game results, practice sessions, bought goods, homework and
 * favourite music. Links to the catalogue use Restrict, so a game, article, assignment or track
 * cannot be deleted while a record points at it. Results and sessions have their own ids and may
 * repeat, while the other three use a pair of ids as key and hold at most one row per pair.
 */
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Bumo.Service.Infrastructure.Configurations;

// Everything an account owns goes with it (cascade), so deletion needs one statement.

internal sealed class GameRecordConfiguration : IEntityTypeConfiguration<GameRecord>
{
    public void Configure(EntityTypeBuilder<GameRecord> b)
    {
        b.HasKey(x => x.Id);
        // Not unique, so each play of a level can keep its own row. LevelId has no foreign key;
        // levels are only numbers within a game.
        b.HasIndex(x => new { x.AccountId, x.GameId, x.LevelId });
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
        b.HasOne<Game>().WithMany().HasForeignKey(x => x.GameId).OnDelete(DeleteBehavior.Restrict);
    }
}

internal sealed class PracticeRecordConfiguration : IEntityTypeConfiguration<PracticeRecord>
{
    public void Configure(EntityTypeBuilder<PracticeRecord> b)
    {
        b.HasKey(x => x.Id);
        b.HasIndex(x => new { x.AccountId, x.Kind });
        // The width comes from the constant in the API class, so the column and that constant
        // cannot drift apart, but raising it needs a migration.
        b.Property(x => x.ClientKey).HasMaxLength(Bumo.Service.Api.PracticeRecords.MaxClientKey);
        // A session sent again with the same key is refused by the database, even when both copies
        // arrive together. Key "k1" can be stored once per Kind for each account.
        b.HasIndex(x => new { x.AccountId, x.Kind, x.ClientKey }).IsUnique();
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
    }
}

internal sealed class OwnedCargoConfiguration : IEntityTypeConfiguration<OwnedCargo>
{
    public void Configure(EntityTypeBuilder<OwnedCargo> b)
    {
        // Buying the same article twice cannot create a second row. AccountId comes first, so an
        // account's goods can be read straight from the key.
        b.HasKey(x => new { x.AccountId, x.CargoId });
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
        b.HasOne<Cargo>().WithMany().HasForeignKey(x => x.CargoId).OnDelete(DeleteBehavior.Restrict);
    }
}

internal sealed class AccountWorkConfiguration : IEntityTypeConfiguration<AccountWork>
{
    public void Configure(EntityTypeBuilder<AccountWork> b)
    {
        // One row per account and assignment, so a repeated attempt has to update the existing
        // row.
        b.HasKey(x => new { x.AccountId, x.WorkId });
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
        b.HasOne<WorkAssignment>().WithMany().HasForeignKey(x => x.WorkId).OnDelete(DeleteBehavior.Restrict);
    }
}

internal sealed class FavoriteConfiguration : IEntityTypeConfiguration<Favorite>
{
    public void Configure(EntityTypeBuilder<Favorite> b)
    {
        // A favourite is just the presence of this row; adding it twice fails on the key.
        b.HasKey(x => new { x.AccountId, x.MusicId });
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
        b.HasOne<Music>().WithMany().HasForeignKey(x => x.MusicId).OnDelete(DeleteBehavior.Restrict);
    }
}
