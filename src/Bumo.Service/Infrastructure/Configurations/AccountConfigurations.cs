/*
 * Maps accounts and what surrounds logging on to tables: credentials, device sessions, SMS codes,
 * failure counts and pad codes. EF Core runs each Configure while building the model, so a change
 * here reaches a database only through a new migration for each provider, and the compiled SQLite
 * model must be rebuilt too. The entities hold bare account ids without navigation properties,
 * which is why relations are declared with an empty HasOne and WithMany.
 */
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Bumo.Service.Infrastructure.Configurations;

internal sealed class AccountConfiguration : IEntityTypeConfiguration<Account>
{
    public void Configure(EntityTypeBuilder<Account> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Mobile).HasMaxLength(Limits.Mobile).IsRequired();
        // Two registrations of one number running at once cannot both be saved; the later insert
        // fails.
        b.HasIndex(x => x.Mobile).IsUnique();
        // OpenId is drawn at random, so a clash is possible and shows up as a failed save instead
        // of two users sharing a number.
        b.HasIndex(x => x.OpenId).IsUnique();
        b.Property(x => x.PasswordHash).HasMaxLength(200).IsRequired();
        b.Property(x => x.NickName).HasMaxLength(Limits.NickName).IsRequired();
        b.Property(x => x.ImgHead).HasMaxLength(Limits.Url).IsRequired();
        // The ranking: top N and a caller's place straight from the index, in its order.
        b.HasIndex(x => new { x.PracticeTime, x.Id }).IsDescending(true, false);
    }
}

internal sealed class CredentialTokenConfiguration : IEntityTypeConfiguration<CredentialToken>
{
    public void Configure(EntityTypeBuilder<CredentialToken> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.DeviceId).HasMaxLength(Limits.DeviceId).IsRequired();
        // A SHA-256 written in hex fills this exactly: 32 bytes, two characters each.
        b.Property(x => x.TokenHash).HasMaxLength(64).IsRequired();
        b.HasIndex(x => x.TokenHash).IsUnique();
        // Not unique, so an account may hold several credentials on one device. It also serves
        // lookups by account alone.
        b.HasIndex(x => new { x.AccountId, x.DeviceId });
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
    }
}

internal sealed class DeviceSessionConfiguration : IEntityTypeConfiguration<DeviceSession>
{
    public void Configure(EntityTypeBuilder<DeviceSession> b)
    {
        // With the device as key, a second session for it cannot be inserted; another account
        // logging on there has to replace or update the row.
        b.HasKey(x => x.DeviceId);
        b.Property(x => x.DeviceId).HasMaxLength(Limits.DeviceId);
        b.HasIndex(x => x.AccountId);
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.Cascade);
    }
}

/// <summary>
/// Has no foreign key to Account, since a registration code goes to a number that has no account
/// yet.
/// </summary>
internal sealed class SmsCodeConfiguration : IEntityTypeConfiguration<SmsCode>
{
    public void Configure(EntityTypeBuilder<SmsCode> b)
    {
        b.HasKey(x => x.Id);
        b.Property(x => x.Mobile).HasMaxLength(Limits.Mobile).IsRequired();
        b.Property(x => x.Salt).HasMaxLength(32).IsRequired();
        b.Property(x => x.CodeHash).HasMaxLength(64).IsRequired();
        // Equality column first, then time, so one number's sends since a given moment form a
        // single index range.
        b.HasIndex(x => new { x.Mobile, x.SentAt });
        b.Property(x => x.ClientAddress).HasMaxLength(Limits.ClientAddress).IsRequired();
        b.HasIndex(x => new { x.ClientAddress, x.SentAt });
        // Counts over all senders need this index, because the two above are ordered by number or
        // address before time.
        b.HasIndex(x => x.SentAt);
    }
}

/// <summary>
/// Keyed by the phone number without a link to Account, because unknown numbers get rows too.
/// </summary>
internal sealed class LogonThrottleConfiguration : IEntityTypeConfiguration<LogonThrottle>
{
    public void Configure(EntityTypeBuilder<LogonThrottle> b)
    {
        b.HasKey(x => x.Mobile);
        b.Property(x => x.Mobile).HasMaxLength(Limits.Mobile);
        // The sweep of forgotten numbers.
        b.HasIndex(x => x.LastFailureAt);
    }
}

internal sealed class BindCodeConfiguration : IEntityTypeConfiguration<BindCode>
{
    public void Configure(EntityTypeBuilder<BindCode> b)
    {
        b.HasKey(x => x.Code);
        b.Property(x => x.Code).HasMaxLength(32);
        // Not unique, so one account can bind several codes. Deleting the account clears only
        // AccountId; BoundAt is left as it was.
        b.HasIndex(x => x.AccountId);
        // A deleted account frees its code for whoever holds the pad next.
        b.HasOne<Account>().WithMany().HasForeignKey(x => x.AccountId).OnDelete(DeleteBehavior.SetNull);
    }
}
