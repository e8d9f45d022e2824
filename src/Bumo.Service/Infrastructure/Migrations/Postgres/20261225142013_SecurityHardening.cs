/*
 * Adds ClientAddress to SmsCodes and LastUsedAt to Sessions on PostgreSQL, then builds three
 * indexes over SmsCodes and LogonThrottles. Up creates the columns first because one index is
 * keyed on the new ClientAddress. Down goes the other way, indexes before columns, and discards
 * whatever the two columns held.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class SecurityHardening : Migration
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

            // Sessions that already exist take 0, since the column allows no null.
            migrationBuilder.AddColumn<long>(
                name: "LastUsedAt",
                table: "Sessions",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);

            // Needs the ClientAddress column added above; SentAt comes second so that one
            // address's rows can be read as a time range.
            migrationBuilder.CreateIndex(
                name: "IX_SmsCodes_ClientAddress_SentAt",
                table: "SmsCodes",
                columns: new[] { "ClientAddress", "SentAt" });

            migrationBuilder.CreateIndex(
                name: "IX_SmsCodes_SentAt",
                table: "SmsCodes",
                column: "SentAt");

            // Touches only an existing column, so its place among these steps is free.
            migrationBuilder.CreateIndex(
                name: "IX_LogonThrottles_LastFailureAt",
                table: "LogonThrottles",
                column: "LastFailureAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Must run before ClientAddress is dropped: PostgreSQL would remove this index with
            // the column, and the explicit drop would then fail.
            migrationBuilder.DropIndex(
                name: "IX_SmsCodes_ClientAddress_SentAt",
                table: "SmsCodes");

            migrationBuilder.DropIndex(
                name: "IX_SmsCodes_SentAt",
                table: "SmsCodes");

            migrationBuilder.DropIndex(
                name: "IX_LogonThrottles_LastFailureAt",
                table: "LogonThrottles");

            migrationBuilder.DropColumn(
                name: "ClientAddress",
                table: "SmsCodes");

            // No index created here uses LastUsedAt, so this drop depends on none of the steps
            // before it.
            migrationBuilder.DropColumn(
                name: "LastUsedAt",
                table: "Sessions");
        }
    }
}
