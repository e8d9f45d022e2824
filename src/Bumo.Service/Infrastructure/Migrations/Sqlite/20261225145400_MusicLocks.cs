/*
 * Adds a required Locked column to Music on SQLite, and drops it on rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class MusicLocks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite has no boolean type, so the flag is stored as an INTEGER, 0 or 1; existing
            // rows get false, which is 0.
            migrationBuilder.AddColumn<bool>(
                name: "Locked",
                table: "Music",
                type: "INTEGER",
                nullable: false,
                defaultValue: false);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Lock states are discarded with the column, and a later Up starts every row at false.
            migrationBuilder.DropColumn(
                name: "Locked",
                table: "Music");
        }
    }
}
