/*
 * Indexes LogonThrottles by LastFailureAt on PostgreSQL, and removes only that index on rollback,
 * leaving the rows alone.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class LogonAttacks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Not unique, so rows may share a failure time; it lets a filter or sort on that time
            // avoid scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_LogonThrottles_LastFailureAt",
                table: "LogonThrottles",
                column: "LastFailureAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_LogonThrottles_LastFailureAt",
                table: "LogonThrottles");
        }
    }
}
