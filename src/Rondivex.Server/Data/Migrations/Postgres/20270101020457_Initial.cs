/*
 * Builds the first PostgreSQL schema for PostgresGamesDb: Up creates the tables, then the
 * secondary indexes, and Down drops the tables again. Database.Prepare applies it at server start
 * through Migrate, and EF Core notes it in its history table, so later edits here do not reach a
 * database that already ran it; a schema change belongs in a new migration. Rows refer to players
 * and scores by plain bigint columns without foreign keys, so the database does not check those
 * references and the tables can be created or dropped in any order. Columns ending in _us hold
 * times as bigint numbers.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Rondivex.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Holds nothing but the key: the presence of a row is the whole record that a player's
            // request was counted.
            migrationBuilder.CreateTable(
                name: "achievement_increments",
                columns: table => new
                {
                    player_id = table.Column<long>(type: "bigint", nullable: false),
                    request_id = table.Column<Guid>(type: "uuid", nullable: false)
                },
                constraints: table =>
                {
                    // The player comes first in the key, so two players may send the same request
                    // id without clashing.
                    table.PrimaryKey("PK_achievement_increments", x => new { x.player_id, x.request_id });
                });

            // unlocked_us may be null, so progress can be stored before there is an unlock time;
            // percent and steps must both be given.
            migrationBuilder.CreateTable(
                name: "achievement_progress",
                columns: table => new
                {
                    player_id = table.Column<long>(type: "bigint", nullable: false),
                    achievement_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    percent = table.Column<double>(type: "double precision", nullable: false),
                    steps = table.Column<long>(type: "bigint", nullable: false),
                    unlocked_us = table.Column<long>(type: "bigint", nullable: true),
                    updated_us = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One row for each player and achievement, so further progress updates the row
                    // instead of adding one.
                    table.PrimaryKey("PK_achievement_progress", x => new { x.player_id, x.achievement_id });
                });

            // sort_score and achieved_us are kept in the entry itself, so ranking can be read from
            // this table without joining scores; score_id tells which score the entry stands for.
            migrationBuilder.CreateTable(
                name: "leaderboard_entries",
                columns: table => new
                {
                    leaderboard_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    player_id = table.Column<long>(type: "bigint", nullable: false),
                    sort_score = table.Column<long>(type: "bigint", nullable: false),
                    achieved_us = table.Column<long>(type: "bigint", nullable: false),
                    score_id = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // A second entry for the same player on the same leaderboard violates this
                    // key; writers must update or upsert.
                    table.PrimaryKey("PK_leaderboard_entries", x => new { x.leaderboard_id, x.player_id });
                });

            // An expiry is required for each code, while used_us may stay null. The two are
            // separate, so a used code can keep its row.
            migrationBuilder.CreateTable(
                name: "link_codes",
                columns: table => new
                {
                    hash = table.Column<byte[]>(type: "bytea", nullable: false),
                    player_id = table.Column<long>(type: "bigint", nullable: false),
                    expires_us = table.Column<long>(type: "bigint", nullable: false),
                    used_us = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_link_codes", x => x.hash);
                });

            // player_id is not unique here, so one player may hold several tokens at once.
            migrationBuilder.CreateTable(
                name: "player_tokens",
                columns: table => new
                {
                    hash = table.Column<byte[]>(type: "bytea", nullable: false),
                    player_id = table.Column<long>(type: "bigint", nullable: false),
                    created_us = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Finding a token by its hash goes straight through the primary key and needs
                    // no further index.
                    table.PrimaryKey("PK_player_tokens", x => x.hash);
                });

            // The database numbers the rows unless an insert brings its own id. PostgreSQL refuses
            // a name over 14 or a tag over 8 characters, and EF Core does not check these lengths
            // before saving, so callers must.
            migrationBuilder.CreateTable(
                name: "players",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    public_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    name = table.Column<string>(type: "character varying(14)", maxLength: 14, nullable: false),
                    tag = table.Column<string>(type: "character varying(8)", maxLength: 8, nullable: false),
                    created_us = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_players", x => x.id);
                });

            // score_id has to be the id of the score the bytes belong to, since ReplayApi looks
            // the recording up by it. The column would generate a number if none were given, so an
            // insert must set it; "by default" identity accepts such a value.
            migrationBuilder.CreateTable(
                name: "recordings",
                columns: table => new
                {
                    score_id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    bytes = table.Column<byte[]>(type: "bytea", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_recordings", x => x.score_id);
                });

            // Keeps a number of players for each score value of a leaderboard, so counts can be
            // summed over values without visiting each player's entry.
            migrationBuilder.CreateTable(
                name: "score_counts",
                columns: table => new
                {
                    leaderboard_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    value = table.Column<long>(type: "bigint", nullable: false),
                    players = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // With leaderboard_id first and value second, a range of values within one
                    // leaderboard is one contiguous stretch of the key.
                    table.PrimaryKey("PK_score_counts", x => new { x.leaderboard_id, x.value });
                });

            // status stores the number behind ScoreStatus, so renumbering that enum would change
            // what existing rows mean. reason and verified_us may be null, as a pending score has
            // neither. The hash is kept here beside the size, so a resend can be compared without
            // loading the recording.
            migrationBuilder.CreateTable(
                name: "scores",
                columns: table => new
                {
                    id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    public_id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    player_id = table.Column<long>(type: "bigint", nullable: false),
                    leaderboard_id = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    value = table.Column<long>(type: "bigint", nullable: false),
                    status = table.Column<short>(type: "smallint", nullable: false),
                    reason = table.Column<string>(type: "character varying(400)", maxLength: 400, nullable: true),
                    submission_id = table.Column<Guid>(type: "uuid", nullable: false),
                    submitted_us = table.Column<long>(type: "bigint", nullable: false),
                    verified_us = table.Column<long>(type: "bigint", nullable: true),
                    recording_sha256 = table.Column<byte[]>(type: "bytea", nullable: false),
                    recording_size = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The internal id serves as the link from other tables, while the API shows
                    // public_id.
                    table.PrimaryKey("PK_scores", x => x.id);
                });

            // score_id has no identity annotation here, following ValueGeneratedNever in the
            // model: the value must come from the score. lease_owner may be null but
            // lease_until_us may not, so a job without an owner still needs a number there.
            migrationBuilder.CreateTable(
                name: "verification_jobs",
                columns: table => new
                {
                    score_id = table.Column<long>(type: "bigint", nullable: false),
                    lease_owner = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    lease_until_us = table.Column<long>(type: "bigint", nullable: false),
                    attempts = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // At most one job for each score, so two workers contend for the same row
                    // rather than for copies of it.
                    table.PrimaryKey("PK_verification_jobs", x => x.score_id);
                });

            // The primary key starts with the player, so it does not help a search by achievement;
            // this index does, ordered by unlock time.
            migrationBuilder.CreateIndex(
                name: "IX_achievement_progress_achievement_id_unlocked_us",
                table: "achievement_progress",
                columns: new[] { "achievement_id", "unlocked_us" });

            // Serves reads in ranking order within a leaderboard. A query sorting by other
            // columns, or in a mixed direction, cannot take its order from this index.
            migrationBuilder.CreateIndex(
                name: "ix_leaderboard_entries_rank",
                table: "leaderboard_entries",
                columns: new[] { "leaderboard_id", "sort_score", "achieved_us", "score_id" });

            // Finds a player's tokens, which the key on hash alone cannot do.
            migrationBuilder.CreateIndex(
                name: "IX_player_tokens_player_id",
                table: "player_tokens",
                column: "player_id");

            // "Ann" with tag "1" and "Ann" with tag "2" can both exist; a second "Ann" with tag
            // "1" is refused.
            migrationBuilder.CreateIndex(
                name: "IX_players_name_tag",
                table: "players",
                columns: new[] { "name", "tag" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_players_public_id",
                table: "players",
                column: "public_id",
                unique: true);

            // Backs the resend rule: the same submission id from one player is refused a second
            // row, while another player may use it.
            migrationBuilder.CreateIndex(
                name: "IX_scores_player_id_submission_id",
                table: "scores",
                columns: new[] { "player_id", "submission_id" },
                unique: true);

            // Serves the lookups of ScoreApi.Get and ReplayApi.Get, both of which start from the
            // public id, and refuses a duplicate id.
            migrationBuilder.CreateIndex(
                name: "IX_scores_public_id",
                table: "scores",
                column: "public_id",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Rolling back deletes the stored data with the tables. The indexes need no step of
            // their own, since PostgreSQL drops them with their table.
            migrationBuilder.DropTable(
                name: "achievement_increments");

            migrationBuilder.DropTable(
                name: "achievement_progress");

            migrationBuilder.DropTable(
                name: "leaderboard_entries");

            migrationBuilder.DropTable(
                name: "link_codes");

            migrationBuilder.DropTable(
                name: "player_tokens");

            migrationBuilder.DropTable(
                name: "players");

            migrationBuilder.DropTable(
                name: "recordings");

            migrationBuilder.DropTable(
                name: "score_counts");

            migrationBuilder.DropTable(
                name: "scores");

            migrationBuilder.DropTable(
                name: "verification_jobs");
        }
    }
}
