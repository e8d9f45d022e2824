/*
 * Moves practice time onto Accounts on SQLite: Up swaps an index on PracticeRecords for a stored
 * total, fills it from the sessions and indexes it. Down restores the old index and drops the
 * total, which loses nothing for good because Up can sum it again from the sessions.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class PracticeTotals : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_PracticeRecords_Kind_AccountId_Time",
                table: "PracticeRecords");

            migrationBuilder.AddColumn<long>(
                name: "PracticeTime",
                table: "Accounts",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0L);

            // Needs the column above. An account with sessions of 300 (kind 1) and 200 (kind 2)
            // gets 500; one with none gets 0. The SQL is shared, so editing that constant changes
            // what this migration does on databases yet to run it.
            migrationBuilder.Sql(Bumo.Service.Infrastructure.PracticeTotals.BackfillSql);

            // Longest time first, equal times by ascending Id; building it after the backfill
            // spares updating it for each account.
            migrationBuilder.CreateIndex(
                name: "IX_Accounts_PracticeTime_Id",
                table: "Accounts",
                columns: new[] { "PracticeTime", "Id" },
                descending: new[] { true, false });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Goes before the column it is built on.
            migrationBuilder.DropIndex(
                name: "IX_Accounts_PracticeTime_Id",
                table: "Accounts");

            migrationBuilder.DropColumn(
                name: "PracticeTime",
                table: "Accounts");

            migrationBuilder.CreateIndex(
                name: "IX_PracticeRecords_Kind_AccountId_Time",
                table: "PracticeRecords",
                columns: new[] { "Kind", "AccountId", "Time" });
        }
    }
}
