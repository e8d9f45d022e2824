/*
 * Adds a required PassMark column to WorkAssignments on PostgreSQL, and drops it on rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Bumo.Service.Infrastructure.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class WorkPassMarks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Assignments already stored get 60, as does an insert that leaves the column out.
            migrationBuilder.AddColumn<float>(
                name: "PassMark",
                table: "WorkAssignments",
                type: "real",
                nullable: false,
                defaultValue: 60f);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Marks other than 60 are not kept: after Down and Up every assignment has 60 again.
            migrationBuilder.DropColumn(
                name: "PassMark",
                table: "WorkAssignments");
        }
    }
}
