/*
 * Creates, and on rollback drops, the PostgreSQL table that tallies how many players' entries
 * share a leaderboard, a score and an hour; VerificationQueue keeps the tallies and
 * Rankings.Around sums them for ties within a day.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Rondivex.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class HourCounts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "score_hour_counts",
                columns: table => new
                {
                    leaderboard_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    value = table.Column<long>(type: "bigint", nullable: false),
                    hour = table.Column<long>(type: "bigint", nullable: false),
                    players = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The upsert in VerificationQueue names exactly these columns in ON CONFLICT,
                    // so it needs this key; hour comes last for range reads within one score.
                    table.PrimaryKey("PK_score_hour_counts", x => new { x.leaderboard_id, x.value, x.hour });
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "score_hour_counts");
        }
    }
}
