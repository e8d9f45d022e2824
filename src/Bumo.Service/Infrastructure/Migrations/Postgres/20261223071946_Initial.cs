/*
 * Builds the PostgreSQL schema from an empty database in Up and removes it in Down. Up creates the
 * tables that others refer to first, then the tables holding the foreign keys, and the secondary
 * indexes last; Down drops the referring tables before the ones they point at. The keys also
 * settle what deleting a row does: an account takes most of its own rows with it, while catalogue
 * rows still in use by an account's records hold their deletion back. EF Core records an applied
 * migration in the database and does not run it again, so a schema change belongs in a new
 * migration; an edit here reaches only databases created afterwards.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Accounts comes first because eight later tables have a foreign key to it. Its Id is
            // generated by the database, but "by default" also lets an insert give its own id;
            // such an insert does not advance the sequence, so a later generated id can collide
            // with it. Mobile, NickName and ImgHead have the lengths of Limits.Mobile,
            // Limits.NickName and Limits.Url. PostgreSQL refuses longer text with an error instead
            // of cutting it, so raising a limit needs a wider column too.
            migrationBuilder.CreateTable(
                name: "Accounts",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    OpenId = table.Column<int>(type: "integer", nullable: false),
                    Mobile = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    PasswordHash = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    NickName = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    ImgHead = table.Column<string>(type: "character varying(512)", maxLength: 512, nullable: false),
                    Score = table.Column<int>(type: "integer", nullable: false),
                    ChannelId = table.Column<int>(type: "integer", nullable: false),
                    CurrentBgId = table.Column<int>(type: "integer", nullable: false),
                    CurrentPetId = table.Column<int>(type: "integer", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Other tables refer to this internal Id, not to OpenId, which has a unique
                    // index of its own. CurrentBgId and CurrentPetId have no foreign key, so the
                    // database accepts a value there that matches no HomeItems row.
                    table.PrimaryKey("PK_Accounts", x => x.Id);
                });

            // Cargos has no identity annotation, so an insert must supply the Id; this keeps the
            // catalogue's ids fixed. It has to exist before HomeItems and OwnedCargos, which refer
            // to it. Type holds the number of the CargoType member, 1 for Real and 2 for Unreal,
            // so renumbering that enum would change the meaning of stored rows.
            migrationBuilder.CreateTable(
                name: "Cargos",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Type = table.Column<int>(type: "integer", nullable: false),
                    Name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Desc = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: false),
                    Img = table.Column<string>(type: "character varying(512)", maxLength: 512, nullable: false),
                    Price = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // A repeated Id fails here, so a second run of the seeding cannot silently
                    // duplicate a cargo.
                    table.PrimaryKey("PK_Cargos", x => x.Id);
                });

            // ContactWays stands alone: no key leads to or from it, so its place in the order is
            // free. Its Mobile allows 40 characters, not the 20 of an account's Mobile, so the two
            // columns do not share a limit.
            migrationBuilder.CreateTable(
                name: "ContactWays",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Mobile = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    WeChat = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    Email = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ContactWays", x => x.Id);
                });

            // Games must precede GameRecords. Levels have no table of their own: LevelCount is
            // only a number, and the database does not check a record's LevelId against it.
            migrationBuilder.CreateTable(
                name: "Games",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Desc = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: false),
                    Img = table.Column<string>(type: "character varying(512)", maxLength: 512, nullable: false),
                    LevelCount = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Games", x => x.Id);
                });

            // LogonThrottles is keyed by the mobile number and has no foreign key to Accounts, so
            // a row can exist for a number that no account has, and it stays when an account is
            // deleted.
            migrationBuilder.CreateTable(
                name: "LogonThrottles",
                columns: table => new
                {
                    Mobile = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Failures = table.Column<int>(type: "integer", nullable: false),
                    LastFailureAt = table.Column<long>(type: "bigint", nullable: false),
                    BlockedUntil = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One row per number: further failures have to update that row, since a second
                    // insert for the same Mobile breaks this key.
                    table.PrimaryKey("PK_LogonThrottles", x => x.Mobile);
                });

            // Messages has no account column, so a row is not tied to any one user, and nothing
            // here stores who has read it.
            migrationBuilder.CreateTable(
                name: "Messages",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Title = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    Content = table.Column<string>(type: "character varying(2000)", maxLength: 2000, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Messages", x => x.Id);
                });

            // Music must precede Favorites. LevelId is nullable because a track need not have a
            // game level, and it has no foreign key because there is no table of levels to point
            // at.
            migrationBuilder.CreateTable(
                name: "Music",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Singer = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Bpm = table.Column<int>(type: "integer", nullable: false),
                    Type = table.Column<int>(type: "integer", nullable: false),
                    Level = table.Column<int>(type: "integer", nullable: false),
                    IsNew = table.Column<bool>(type: "boolean", nullable: false),
                    LevelId = table.Column<int>(type: "integer", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Music", x => x.Id);
                });

            // SmsCodes is tied to a mobile number and not to an account, so a code can be stored
            // before an account exists for that number. The generated Id lets one number have
            // several rows, told apart by Purpose, SentAt and State. Salt and CodeHash are stored;
            // there is no column for the code itself.
            migrationBuilder.CreateTable(
                name: "SmsCodes",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Mobile = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Purpose = table.Column<int>(type: "integer", nullable: false),
                    Salt = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    CodeHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    SentAt = table.Column<long>(type: "bigint", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false),
                    Tries = table.Column<int>(type: "integer", nullable: false),
                    State = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SmsCodes", x => x.Id);
                });

            // WorkAssignments holds the shared homework templates, with ids supplied by the
            // insert; what one account has done with a template is kept in AccountWorks, which
            // therefore has to be created later.
            migrationBuilder.CreateTable(
                name: "WorkAssignments",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Beats = table.Column<int>(type: "integer", nullable: false),
                    Rhythm = table.Column<int>(type: "integer", nullable: false),
                    Bpm = table.Column<int>(type: "integer", nullable: false),
                    Time = table.Column<int>(type: "integer", nullable: false),
                    Bg = table.Column<string>(type: "character varying(512)", maxLength: 512, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_WorkAssignments", x => x.Id);
                });

            // A bind code is its own key, 32 characters at most as in Limits.BindCode. AccountId
            // is nullable so that a code can be stored before anyone has bound it. BoundAt is not
            // nullable, so an unbound row still needs a value there, and AccountId is the column
            // that tells whether an account holds the code.
            migrationBuilder.CreateTable(
                name: "BindCodes",
                columns: table => new
                {
                    Code = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    AccountId = table.Column<int>(type: "integer", nullable: true),
                    BoundAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The code as primary key means that a code has one row and so at most one
                    // account at a time.
                    table.PrimaryKey("PK_BindCodes", x => x.Code);
                    // Deleting an account keeps its codes and only clears AccountId, unlike the
                    // cascading tables below. BoundAt is left as it was, so a time there does not
                    // prove that the code is bound now.
                    table.ForeignKey(
                        name: "FK_BindCodes_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.SetNull);
                });

            // PracticeRecords keeps free practice, homework and statistics uploads in one table,
            // told apart by Kind (1, 2 or 3 from RecordKind). WorkId is nullable since only some
            // sessions concern a homework, and it has no foreign key, so the database does not
            // check it against WorkAssignments.
            migrationBuilder.CreateTable(
                name: "PracticeRecords",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    Kind = table.Column<int>(type: "integer", nullable: false),
                    WorkId = table.Column<int>(type: "integer", nullable: true),
                    Beats = table.Column<int>(type: "integer", nullable: false),
                    Rhythm = table.Column<int>(type: "integer", nullable: false),
                    Bpm = table.Column<int>(type: "integer", nullable: false),
                    Count = table.Column<int>(type: "integer", nullable: false),
                    Time = table.Column<int>(type: "integer", nullable: false),
                    EarlyCount = table.Column<int>(type: "integer", nullable: false),
                    LateCount = table.Column<int>(type: "integer", nullable: false),
                    RightCount = table.Column<int>(type: "integer", nullable: false),
                    MissCount = table.Column<int>(type: "integer", nullable: false),
                    Accuracy = table.Column<float>(type: "real", nullable: false),
                    AddedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PracticeRecords", x => x.Id);
                    // The sessions played go with their account, so totals computed from this
                    // table drop when an account is deleted.
                    table.ForeignKey(
                        name: "FK_PracticeRecords_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Sessions is keyed by device, with DeviceId as long as Limits.DeviceId.
            migrationBuilder.CreateTable(
                name: "Sessions",
                columns: table => new
                {
                    DeviceId = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // A device has one session at most: if account 7 is logged on at a device and
                    // account 9 logs on there, the row must be updated or replaced, because a
                    // second insert fails. One account may still have sessions on several devices.
                    table.PrimaryKey("PK_Sessions", x => x.DeviceId);
                    table.ForeignKey(
                        name: "FK_Sessions_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Tokens differs from Sessions in having a generated key, so the same account and
            // device may have several rows at once. TokenHash is what a lookup has to match; no
            // column holds the token itself.
            migrationBuilder.CreateTable(
                name: "Tokens",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    DeviceId = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    TokenHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Tokens", x => x.Id);
                    // Deleting an account removes its tokens in the same statement, as the key of
                    // Sessions does for its sessions, so neither can outlive the account.
                    table.ForeignKey(
                        name: "FK_Tokens_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // HomeItems keeps backgrounds and pets together, with Kind 1 or 2 from HomeItemKind.
            // It comes after Cargos because of CargoId, where null marks an item that is free.
            migrationBuilder.CreateTable(
                name: "HomeItems",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false),
                    Kind = table.Column<int>(type: "integer", nullable: false),
                    Number = table.Column<int>(type: "integer", nullable: false),
                    Name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Img = table.Column<string>(type: "character varying(512)", maxLength: 512, nullable: false),
                    CargoId = table.Column<int>(type: "integer", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_HomeItems", x => x.Id);
                    // Deleting a cargo clears CargoId and so turns the items it unlocked into free
                    // ones. OwnedCargos refuses the deletion of a cargo that somebody owns, so
                    // this can happen only to a cargo without an owner.
                    table.ForeignKey(
                        name: "FK_HomeItems_Cargos_CargoId",
                        column: x => x.CargoId,
                        principalTable: "Cargos",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.SetNull);
                });

            // OwnedCargos links accounts to the cargos they bought, so both of those tables must
            // exist by now.
            migrationBuilder.CreateTable(
                name: "OwnedCargos",
                columns: table => new
                {
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    CargoId = table.Column<int>(type: "integer", nullable: false),
                    BoughtAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so an account can own a cargo only once: after (7, 3)
                    // is stored, a second insert of (7, 3) fails, while (7, 4) and (8, 3) are
                    // accepted. As AccountId comes first, the key's index also serves listing what
                    // one account owns.
                    table.PrimaryKey("PK_OwnedCargos", x => new { x.AccountId, x.CargoId });
                    table.ForeignKey(
                        name: "FK_OwnedCargos_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Restrict guards the purchase: a cargo cannot be deleted while a row here
                    // names it. The account's key above cascades instead, so deleting the owner
                    // removes the purchase and may free the cargo for deletion.
                    table.ForeignKey(
                        name: "FK_OwnedCargos_Cargos_CargoId",
                        column: x => x.CargoId,
                        principalTable: "Cargos",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Restrict);
                });

            // GameRecords has a generated Id and no unique rule on account, game and level, so
            // replaying a level can add a row instead of overwriting the earlier score; a best
            // score is then a maximum over rows.
            migrationBuilder.CreateTable(
                name: "GameRecords",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    GameId = table.Column<int>(type: "integer", nullable: false),
                    LevelId = table.Column<int>(type: "integer", nullable: false),
                    LevelScore = table.Column<int>(type: "integer", nullable: false),
                    LevelPass = table.Column<bool>(type: "boolean", nullable: false),
                    AddedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_GameRecords", x => x.Id);
                    table.ForeignKey(
                        name: "FK_GameRecords_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // A game with records cannot be deleted, so a change to the catalogue cannot
                    // wipe out scores. Its id must also exist before a record can name it, which
                    // means the catalogue has to be filled before play is stored.
                    table.ForeignKey(
                        name: "FK_GameRecords_Games_GameId",
                        column: x => x.GameId,
                        principalTable: "Games",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Restrict);
                });

            // Favorites has no data beyond its two ids: the row's presence is the mark, and
            // removing the mark means deleting the row.
            migrationBuilder.CreateTable(
                name: "Favorites",
                columns: table => new
                {
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    MusicId = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // Marking the same track twice breaks this key, so a writer has to check first
                    // or tolerate the conflict.
                    table.PrimaryKey("PK_Favorites", x => new { x.AccountId, x.MusicId });
                    table.ForeignKey(
                        name: "FK_Favorites_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // A track that is somebody's favourite cannot be deleted until those rows are
                    // gone.
                    table.ForeignKey(
                        name: "FK_Favorites_Music_MusicId",
                        column: x => x.MusicId,
                        principalTable: "Music",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Restrict);
                });

            // AccountWorks holds one account's state for one homework template. It is the last
            // table because it needs both Accounts and WorkAssignments.
            migrationBuilder.CreateTable(
                name: "AccountWorks",
                columns: table => new
                {
                    AccountId = table.Column<int>(type: "integer", nullable: false),
                    WorkId = table.Column<int>(type: "integer", nullable: false),
                    Passed = table.Column<bool>(type: "boolean", nullable: false)
                },
                constraints: table =>
                {
                    // One row per account and template, so Passed is a single flag to update, not
                    // a history of attempts; the attempts themselves are rows of PracticeRecords.
                    table.PrimaryKey("PK_AccountWorks", x => new { x.AccountId, x.WorkId });
                    table.ForeignKey(
                        name: "FK_AccountWorks_Accounts_AccountId",
                        column: x => x.AccountId,
                        principalTable: "Accounts",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // A template given to any account cannot be deleted, so a homework cannot
                    // vanish from under the accounts that have it.
                    table.ForeignKey(
                        name: "FK_AccountWorks_WorkAssignments_WorkId",
                        column: x => x.WorkId,
                        principalTable: "WorkAssignments",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Restrict);
                });

            // Uniqueness is enforced here and not only in code: when two registrations for one
            // number run at once, both may find it free, but the second insert fails.
            migrationBuilder.CreateIndex(
                name: "IX_Accounts_Mobile",
                table: "Accounts",
                column: "Mobile",
                unique: true);

            // Makes OpenId usable as a second identifier of an account; code that chooses a new
            // value must be ready for a collision.
            migrationBuilder.CreateIndex(
                name: "IX_Accounts_OpenId",
                table: "Accounts",
                column: "OpenId",
                unique: true);

            // PostgreSQL does not index the referring side of a foreign key by itself. The primary
            // key starts with AccountId and cannot quickly find rows by WorkId alone, which the
            // Restrict check needs when a template is deleted.
            migrationBuilder.CreateIndex(
                name: "IX_AccountWorks_WorkId",
                table: "AccountWorks",
                column: "WorkId");

            // Finds an account's codes, also when its deletion has to clear them. It is not
            // unique, so one account may hold several codes.
            migrationBuilder.CreateIndex(
                name: "IX_BindCodes_AccountId",
                table: "BindCodes",
                column: "AccountId");

            migrationBuilder.CreateIndex(
                name: "IX_Cargos_Type",
                table: "Cargos",
                column: "Type");

            migrationBuilder.CreateIndex(
                name: "IX_Favorites_MusicId",
                table: "Favorites",
                column: "MusicId");

            // Serves lookups by account, by account and game, or by all three, since an index
            // works from its leading columns. The cascade from Accounts uses the first column, so
            // AccountId needs no index of its own.
            migrationBuilder.CreateIndex(
                name: "IX_GameRecords_AccountId_GameId_LevelId",
                table: "GameRecords",
                columns: new[] { "AccountId", "GameId", "LevelId" });

            // GameId is second in the index above, so finding the records of a game across
            // accounts, as the Restrict check does, needs this one.
            migrationBuilder.CreateIndex(
                name: "IX_GameRecords_GameId",
                table: "GameRecords",
                column: "GameId");

            // Not unique, so one cargo may unlock several home items.
            migrationBuilder.CreateIndex(
                name: "IX_HomeItems_CargoId",
                table: "HomeItems",
                column: "CargoId");

            // Number is unique within a kind and not across the table: background 1 and pet 1 can
            // both exist, a second background 1 cannot.
            migrationBuilder.CreateIndex(
                name: "IX_HomeItems_Kind_Number",
                table: "HomeItems",
                columns: new[] { "Kind", "Number" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_OwnedCargos_CargoId",
                table: "OwnedCargos",
                column: "CargoId");

            // Reads one account's sessions of one kind, and its leading AccountId serves the
            // cascade from Accounts.
            migrationBuilder.CreateIndex(
                name: "IX_PracticeRecords_AccountId_Kind",
                table: "PracticeRecords",
                columns: new[] { "AccountId", "Kind" });

            // Holds all that a sum of practice time per account needs. For Kind 1, entries such as
            // (1, 7, 60) and (1, 7, 90) lie side by side and give account 7 a total of 150
            // seconds. It does not replace the index above, because a search by account alone
            // cannot start from Kind.
            migrationBuilder.CreateIndex(
                name: "IX_PracticeRecords_Kind_AccountId_Time",
                table: "PracticeRecords",
                columns: new[] { "Kind", "AccountId", "Time" });

            // The key of Sessions is the device, so finding or cascading over one account's
            // sessions needs this index.
            migrationBuilder.CreateIndex(
                name: "IX_Sessions_AccountId",
                table: "Sessions",
                column: "AccountId");

            // With the number first and the time second, the newest code for a number, or those
            // sent since a given time, can be read as one range of the index.
            migrationBuilder.CreateIndex(
                name: "IX_SmsCodes_Mobile_SentAt",
                table: "SmsCodes",
                columns: new[] { "Mobile", "SentAt" });

            // Finds the tokens of an account on one device, or on all its devices by the first
            // column. It is not unique, in keeping with several tokens per device.
            migrationBuilder.CreateIndex(
                name: "IX_Tokens_AccountId_DeviceId",
                table: "Tokens",
                columns: new[] { "AccountId", "DeviceId" });

            // A token presented by a client can be looked up by its hash alone, and uniqueness
            // means that a match leads to one row and one account.
            migrationBuilder.CreateIndex(
                name: "IX_Tokens_TokenHash",
                table: "Tokens",
                column: "TokenHash",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the tables deletes all their rows, and running Up again brings back only
            // empty tables. The indexes need no steps of their own, as PostgreSQL drops them with
            // their table. AccountWorks goes first because it refers to both Accounts and
            // WorkAssignments.
            migrationBuilder.DropTable(
                name: "AccountWorks");

            migrationBuilder.DropTable(
                name: "BindCodes");

            migrationBuilder.DropTable(
                name: "ContactWays");

            migrationBuilder.DropTable(
                name: "Favorites");

            migrationBuilder.DropTable(
                name: "GameRecords");

            // HomeItems and OwnedCargos must both be gone before Cargos is dropped, since
            // PostgreSQL refuses to drop a table that a foreign key still points at.
            migrationBuilder.DropTable(
                name: "HomeItems");

            migrationBuilder.DropTable(
                name: "LogonThrottles");

            migrationBuilder.DropTable(
                name: "Messages");

            migrationBuilder.DropTable(
                name: "OwnedCargos");

            migrationBuilder.DropTable(
                name: "PracticeRecords");

            migrationBuilder.DropTable(
                name: "Sessions");

            migrationBuilder.DropTable(
                name: "SmsCodes");

            migrationBuilder.DropTable(
                name: "Tokens");

            // Nothing refers to WorkAssignments once AccountWorks is gone. The same holds for
            // Music after Favorites and for Games after GameRecords.
            migrationBuilder.DropTable(
                name: "WorkAssignments");

            migrationBuilder.DropTable(
                name: "Music");

            migrationBuilder.DropTable(
                name: "Games");

            migrationBuilder.DropTable(
                name: "Cargos");

            // Accounts goes last, the reverse of Up, once the eight tables that refer to it have
            // been dropped. A new table with a key to Accounts would have to be dropped before
            // this step.
            migrationBuilder.DropTable(
                name: "Accounts");
        }
    }
}
