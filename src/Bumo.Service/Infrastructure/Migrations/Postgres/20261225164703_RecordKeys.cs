/*
 * Gives PracticeRecords an optional ClientKey on PostgreSQL and makes it unique within an account
 * and kind; rollback drops the index, then the column.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class RecordKeys : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Nullable, so records already stored need no key.
            migrationBuilder.AddColumn<string>(
                name: "ClientKey",
                table: "PracticeRecords",
                type: "character varying(64)",
                maxLength: 64,
                nullable: true);

            // PostgreSQL counts nulls as distinct here, so any number of records without a key can
            // coexist. With a key, a second row for account 7, kind 1, key "a" is refused, while
            // the same key under kind 2 is accepted.
            migrationBuilder.CreateIndex(
                name: "IX_PracticeRecords_AccountId_Kind_ClientKey",
                table: "PracticeRecords",
                columns: new[] { "AccountId", "Kind", "ClientKey" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_PracticeRecords_AccountId_Kind_ClientKey",
                table: "PracticeRecords");

            migrationBuilder.DropColumn(
                name: "ClientKey",
                table: "PracticeRecords");
        }
    }
}
