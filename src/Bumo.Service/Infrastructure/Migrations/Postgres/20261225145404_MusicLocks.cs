/*
 * Adds a required boolean Locked column to Music on PostgreSQL, and drops it on rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class MusicLocks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The default fills rows already present, so all existing music starts unlocked.
            migrationBuilder.AddColumn<bool>(
                name: "Locked",
                table: "Music",
                type: "boolean",
                nullable: false,
                defaultValue: false);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Which rows were locked is lost here; applying Up again brings them all back as
            // false.
            migrationBuilder.DropColumn(
                name: "Locked",
                table: "Music");
        }
    }
}
