/*
 * Adds a ClientAddress column to SmsCodes on PostgreSQL with two indexes, one by address and time
 * and one by time alone; rollback removes the indexes and then the column.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class SmsLimits : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.AddColumn<string>(
                name: "ClientAddress",
                table: "SmsCodes",
                type: "character varying(64)",
                maxLength: 64,
                nullable: false,
                defaultValue: "");

            // Column order matters: rows of one address lie together sorted by SentAt, which suits
            // a search for one address since a given time.
            migrationBuilder.CreateIndex(
                name: "IX_SmsCodes_ClientAddress_SentAt",
                table: "SmsCodes",
                columns: new[] { "ClientAddress", "SentAt" });

            // The index above leads with ClientAddress, so it serves a search by SentAt alone
            // poorly.
            migrationBuilder.CreateIndex(
                name: "IX_SmsCodes_SentAt",
                table: "SmsCodes",
                column: "SentAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // PostgreSQL drops an index along with a column it uses, so removing ClientAddress
            // first would leave this DropIndex with nothing to find.
            migrationBuilder.DropIndex(
                name: "IX_SmsCodes_ClientAddress_SentAt",
                table: "SmsCodes");

            migrationBuilder.DropIndex(
                name: "IX_SmsCodes_SentAt",
                table: "SmsCodes");

            migrationBuilder.DropColumn(
                name: "ClientAddress",
                table: "SmsCodes");
        }
    }
}
