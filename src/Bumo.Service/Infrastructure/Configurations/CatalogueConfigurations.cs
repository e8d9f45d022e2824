/*
 * Maps the catalogue tables that Catalogue supplies rows for: games, goods, home items, music,
 * homework, messages and contacts. Their keys are numbers chosen in code, and other rows and the
 * app refer to them, so the database must not hand out its own. As with the other configurations,
 * an edit here takes effect through a migration.
 */
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Bumo.Service.Infrastructure.Configurations;

internal sealed class GameConfiguration : IEntityTypeConfiguration<Game>
{
    public void Configure(EntityTypeBuilder<Game> b)
    {
        b.HasKey(x => x.Id);
        // EF sends the id exactly as given. A row added without one is stored as 0, and a second
        // such row fails on the key.
        b.Property(x => x.Id).ValueGeneratedNever();
        b.Property(x => x.Name).HasMaxLength(64);
        b.Property(x => x.Desc).HasMaxLength(400);
        // Limits.Url also sizes the other picture columns and the account's head image, so
        // changing it alters several tables.
        b.Property(x => x.Img).HasMaxLength(Limits.Url);
    }
}

internal sealed class CargoConfiguration : IEntityTypeConfiguration<Cargo>
{
    public void Configure(EntityTypeBuilder<Cargo> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Id).ValueGeneratedNever();
        b.Property(x => x.Name).HasMaxLength(64);
        b.Property(x => x.Desc).HasMaxLength(400);
        b.Property(x => x.Img).HasMaxLength(Limits.Url);
        // Serves listing the goods of one type, real or unreal.
        b.HasIndex(x => x.Type);
    }
}

internal sealed class HomeItemConfiguration : IEntityTypeConfiguration<HomeItem>
{
    public void Configure(EntityTypeBuilder<HomeItem> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Id).ValueGeneratedNever();
        b.Property(x => x.Name).HasMaxLength(64);
        b.Property(x => x.Img).HasMaxLength(Limits.Url);
        // Background 0 and pet 0 can both exist, but not two pets numbered 0.
        b.HasIndex(x => new { x.Kind, x.Number }).IsUnique();
        // Removing goods leaves the home item in place with a null CargoId, the same state as an
        // item that was never for sale, such as pets 0-4.
        b.HasOne<Cargo>().WithMany().HasForeignKey(x => x.CargoId).OnDelete(DeleteBehavior.SetNull);
    }
}

internal sealed class MusicConfiguration : IEntityTypeConfiguration<Music>
{
    public void Configure(EntityTypeBuilder<Music> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Id).ValueGeneratedNever();
        b.Property(x => x.Name).HasMaxLength(64);
        b.Property(x => x.Singer).HasMaxLength(64);
    }
}

/// <summary>
/// Seeded homework brings its own marks. A new row whose PassMark is still the type's default value
/// is saved without it, and the database fills in 60.
/// </summary>
internal sealed class WorkAssignmentConfiguration : IEntityTypeConfiguration<WorkAssignment>
{
    public void Configure(EntityTypeBuilder<WorkAssignment> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Id).ValueGeneratedNever();
        b.Property(x => x.Bg).HasMaxLength(Limits.Url);
        // Homework seeded before pass marks existed keeps the mark it was judged by then.
        b.Property(x => x.PassMark).HasDefaultValue(60f);
    }
}

internal sealed class MessageConfiguration : IEntityTypeConfiguration<Message>
{
    public void Configure(EntityTypeBuilder<Message> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Id).ValueGeneratedNever();
        b.Property(x => x.Title).HasMaxLength(100);
        b.Property(x => x.Content).HasMaxLength(2000);
    }
}

internal sealed class ContactWayConfiguration : IEntityTypeConfiguration<ContactWay>
{
    public void Configure(EntityTypeBuilder<ContactWay> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Id).ValueGeneratedNever();
        // Uses its own width instead of Limits.Mobile, so changing the limit for account numbers
        // leaves the contact number alone.
        b.Property(x => x.Mobile).HasMaxLength(40);
        b.Property(x => x.WeChat).HasMaxLength(40);
        b.Property(x => x.Email).HasMaxLength(100);
    }
}
