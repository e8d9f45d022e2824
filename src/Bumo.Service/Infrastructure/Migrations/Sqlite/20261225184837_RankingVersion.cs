using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RankingVersion : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // One row counting every committed change to a row the ranking can list, bumped by the
            // database in the writer's own transaction whatever path wrote it: a reader holding the
            // top rows compares it to know they are still the database's.
            migrationBuilder.Sql("""
                CREATE TABLE "RankingVersion" ("Id" INTEGER NOT NULL PRIMARY KEY, "Value" INTEGER NOT NULL);
                INSERT INTO "RankingVersion" ("Id", "Value") VALUES (1, 0);
                CREATE TRIGGER "Accounts_Ranking_Update" AFTER UPDATE OF "PracticeTime", "NickName", "ImgHead", "OpenId" ON "Accounts"
                    WHEN OLD."PracticeTime" > 0 OR NEW."PracticeTime" > 0
                    BEGIN UPDATE "RankingVersion" SET "Value" = "Value" + 1; END;
                CREATE TRIGGER "Accounts_Ranking_Insert" AFTER INSERT ON "Accounts" WHEN NEW."PracticeTime" > 0
                    BEGIN UPDATE "RankingVersion" SET "Value" = "Value" + 1; END;
                CREATE TRIGGER "Accounts_Ranking_Delete" AFTER DELETE ON "Accounts" WHEN OLD."PracticeTime" > 0
                    BEGIN UPDATE "RankingVersion" SET "Value" = "Value" + 1; END;
                """);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.Sql("""
                DROP TRIGGER "Accounts_Ranking_Update";
                DROP TRIGGER "Accounts_Ranking_Insert";
                DROP TRIGGER "Accounts_Ranking_Delete";
                DROP TABLE "RankingVersion";
                """);
        }
    }
}
