/*
 * Creates the SQLite table of players per leaderboard, score and day, then fills it from
 * score_hour_counts, which must therefore exist already. VerificationQueue keeps both tables in
 * step afterwards, and Rankings.Around reads whole days here before turning to hours.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Rondivex.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class DayCounts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "score_day_counts",
                columns: table => new
                {
                    leaderboard_id = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    value = table.Column<long>(type: "INTEGER", nullable: false),
                    day = table.Column<long>(type: "INTEGER", nullable: false),
                    players = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The fill below groups by the same three values, so it yields one row per
                    // key: hours 48 and 71 both divide to day 2 and are summed, while hour 72
                    // starts day 3.
                    table.PrimaryKey("PK_score_day_counts", x => new { x.leaderboard_id, x.value, x.day });
                });

            // The counts of entries stored before, from the hourly counts (hours and days since 1970 alike).
            migrationBuilder.Sql(
                "INSERT INTO score_day_counts (leaderboard_id, value, day, players) " +
                "SELECT leaderboard_id, value, hour / 24, SUM(players) FROM score_hour_counts GROUP BY leaderboard_id, value, hour / 24");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Only the sums by day go; the hourly rows they came from stay.
            migrationBuilder.DropTable(
                name: "score_day_counts");
        }
    }
}
