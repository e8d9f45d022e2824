using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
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
                CREATE TABLE "RankingVersion" ("Id" integer NOT NULL PRIMARY KEY, "Value" bigint NOT NULL);
                INSERT INTO "RankingVersion" ("Id", "Value") VALUES (1, 0);
                CREATE FUNCTION "RankingVersion_Bump"() RETURNS trigger LANGUAGE plpgsql AS $$
                    BEGIN UPDATE "RankingVersion" SET "Value" = "Value" + 1; RETURN NULL; END $$;
                CREATE TRIGGER "Accounts_Ranking_Update" AFTER UPDATE OF "PracticeTime", "NickName", "ImgHead", "OpenId" ON "Accounts"
                    FOR EACH ROW WHEN (OLD."PracticeTime" > 0 OR NEW."PracticeTime" > 0) EXECUTE FUNCTION "RankingVersion_Bump"();
                CREATE TRIGGER "Accounts_Ranking_Insert" AFTER INSERT ON "Accounts"
                    FOR EACH ROW WHEN (NEW."PracticeTime" > 0) EXECUTE FUNCTION "RankingVersion_Bump"();
                CREATE TRIGGER "Accounts_Ranking_Delete" AFTER DELETE ON "Accounts"
                    FOR EACH ROW WHEN (OLD."PracticeTime" > 0) EXECUTE FUNCTION "RankingVersion_Bump"();
                """);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.Sql("""
                DROP TRIGGER "Accounts_Ranking_Update" ON "Accounts";
                DROP TRIGGER "Accounts_Ranking_Insert" ON "Accounts";
                DROP TRIGGER "Accounts_Ranking_Delete" ON "Accounts";
                DROP FUNCTION "RankingVersion_Bump"();
                DROP TABLE "RankingVersion";
                """);
        }
    }
}
