/*
 * Adds a required bigint LastUsedAt column to Sessions on PostgreSQL, and drops it again on
 * rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class SessionLastUsed : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The column rejects null, so sessions already stored need the default: each reads 0
            // until something writes another value.
            migrationBuilder.AddColumn<long>(
                name: "LastUsedAt",
                table: "Sessions",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The stored values go with the column, so applying Up again starts every session at
            // 0.
            migrationBuilder.DropColumn(
                name: "LastUsedAt",
                table: "Sessions");
        }
    }
}
