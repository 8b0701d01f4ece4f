/*
 * Holds the SQL that builds the database schema, as numbered steps, with one shared statement that
 * the stores run later. SchemaMigrator reads the highest number in schema_version, runs the steps
 * above it in ascending order, and commits each step's SQL together with its number, so a step
 * that fails leaves neither behind and is tried again on the next run. A step gives one text for
 * both dialects, or a separate one for SQLite where the two must differ. BumpEventsVersion relies
 * on step 6, which creates store_versions and seeds its 'events' row; without that row the update
 * would match nothing and the version would stand still.
 */
namespace Zelq.Server.Storage;

/// <summary>
/// Every step of the schema, in order. A database records the steps it has in schema_version; a new
/// table or column is a new step at the end, never an edit of one that shipped.
/// </summary>
internal static class SchemaMigrations
{
    /// <summary>
    /// The highest version must stand last, because the migrator takes the last element's version
    /// as the newest known and refuses a database above it. With 8 last, a database at 5 runs 6, 7
    /// and 8, and one at 9 is refused. Later steps build on earlier ones: the SQLite rebuild in
    /// step 5 copies columns by name and creates the indexes again, since dropping a table drops
    /// its indexes, and step 8 then drops ix_tickets_player, which step 5 made anew. Step 8's
    /// SELECT 1 changes nothing on PostgreSQL, yet its number is still recorded, so both dialects
    /// count alike.
    /// </summary>
    public static IReadOnlyList<Migration> All { get; } =
    [
        new(1, "first schema", """
            CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE players (
                id {id},
                player_key TEXT NOT NULL UNIQUE,
                hosted_id TEXT UNIQUE,
                coins BIGINT NOT NULL DEFAULT 0 CHECK (coins >= 0),
                vault BIGINT NOT NULL DEFAULT 0 CHECK (vault >= 0),
                wallet BIGINT NOT NULL DEFAULT 0 CHECK (wallet >= 0),
                setup_done BIGINT NOT NULL DEFAULT 0,
                paypal_email TEXT,
                created_at BIGINT NOT NULL);
            CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, player_id BIGINT NOT NULL, expires_at BIGINT NOT NULL);
            CREATE INDEX ix_sessions_expiry ON sessions (expires_at);
            CREATE TABLE ledger (
                id {id},
                player_id BIGINT NOT NULL,
                account TEXT NOT NULL,
                delta BIGINT NOT NULL,
                balance_after BIGINT NOT NULL CHECK (balance_after >= 0),
                kind TEXT NOT NULL,
                reference TEXT NOT NULL,
                extra TEXT,
                created_at BIGINT NOT NULL);
            CREATE INDEX ix_ledger_player ON ledger (player_id, account, id);
            CREATE INDEX ix_ledger_kind ON ledger (player_id, kind, created_at);
            CREATE TABLE event_configs (
                id TEXT PRIMARY KEY,
                app_id TEXT NOT NULL,
                type TEXT NOT NULL,
                name TEXT NOT NULL,
                notify_url TEXT NOT NULL,
                ticket_price BIGINT NOT NULL,
                number_pool BIGINT NOT NULL,
                pick_pool BIGINT NOT NULL,
                prize_pool BIGINT NOT NULL,
                win_shares TEXT NOT NULL,
                start_shift TEXT NOT NULL,
                end_shift TEXT NOT NULL,
                cron TEXT NOT NULL,
                write_ahead BIGINT NOT NULL,
                range_start TEXT NOT NULL,
                range_end TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                UNIQUE (app_id, type));
            CREATE TABLE events (
                seq {id},
                id TEXT NOT NULL UNIQUE,
                app_id TEXT NOT NULL,
                config_id TEXT NOT NULL,
                type TEXT NOT NULL,
                name TEXT NOT NULL,
                reg_start BIGINT NOT NULL,
                reg_end BIGINT NOT NULL,
                event_start BIGINT NOT NULL,
                ticket_price BIGINT NOT NULL,
                prize_pool BIGINT NOT NULL,
                number_pool BIGINT NOT NULL,
                pick_pool BIGINT NOT NULL,
                win_shares TEXT NOT NULL,
                winning_numbers TEXT,
                drawn_at BIGINT,
                settled_at BIGINT,
                UNIQUE (config_id, event_start));
            CREATE INDEX ix_events_start ON events (event_start);
            CREATE INDEX ix_events_unsettled ON events (settled_at, event_start);
            CREATE TABLE tickets (
                id {id},
                event_seq BIGINT NOT NULL,
                player_id BIGINT NOT NULL,
                numbers BIGINT NOT NULL,
                registration_id TEXT,
                win BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL);
            CREATE INDEX ix_tickets_event ON tickets (event_seq, player_id, numbers);
            CREATE INDEX ix_tickets_player ON tickets (player_id, id);
            CREATE UNIQUE INDEX ux_tickets_registration ON tickets (player_id, event_seq, registration_id);
            CREATE TABLE title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE analytics_events (
                id {id},
                event_id TEXT NOT NULL UNIQUE,
                app_id TEXT NOT NULL,
                name TEXT NOT NULL,
                type TEXT NOT NULL,
                timestamp BIGINT NOT NULL,
                app_version TEXT,
                user_id TEXT,
                session_id TEXT,
                body TEXT NOT NULL,
                received_at BIGINT NOT NULL);
            CREATE TABLE offers (id TEXT PRIMARY KEY, name TEXT NOT NULL, description TEXT NOT NULL, coins BIGINT NOT NULL CHECK (coins > 0), repeatable BIGINT NOT NULL);
            CREATE TABLE offer_completions (transaction_id TEXT PRIMARY KEY, player_id BIGINT NOT NULL, offer_id TEXT NOT NULL, coins BIGINT NOT NULL, created_at BIGINT NOT NULL);
            CREATE INDEX ix_offer_completions_player ON offer_completions (player_id, offer_id);
            CREATE TABLE paypal_logins (state_hash TEXT PRIMARY KEY, player_key TEXT NOT NULL, expires_at BIGINT NOT NULL, used_at BIGINT);
            """),

        // A purchase should dirty as few index pages as it can. The day's impressions are the only
        // reason to look ledger rows up by kind, so only those rows are indexed by kind; tickets of an
        // event are indexed in the order they are bought, so new ones land on the event's last page
        // while the settlement still reads player and numbers from the index alone.
        new(2, "narrower purchase indexes", """
            DROP INDEX ix_ledger_kind;
            CREATE INDEX ix_ledger_impressions ON ledger (player_id, created_at) WHERE kind = 'adImpression';
            DROP INDEX ix_tickets_event;
            CREATE INDEX ix_tickets_event ON tickets (event_seq, id, player_id, numbers);
            """),

        // The daily ticket limits: a player's row counts the purchases of the day it names.
        new(3, "daily ticket limits",
            Sql: """
            CREATE TABLE spend_limits (
                player_id BIGINT PRIMARY KEY,
                daily_limit BIGINT,
                pending_limit BIGINT,
                pending_from BIGINT,
                day_start BIGINT NOT NULL,
                used BIGINT NOT NULL DEFAULT 0 CHECK (used >= 0));
            """,
            Sqlite: """
            CREATE TABLE spend_limits (
                player_id INTEGER PRIMARY KEY,
                daily_limit INTEGER,
                pending_limit INTEGER,
                pending_from INTEGER,
                day_start INTEGER NOT NULL,
                used INTEGER NOT NULL DEFAULT 0 CHECK (used >= 0));
            """),

        // Events written before this table existed have no row and stay unverifiable.
        new(4, "draw proofs",
            Sql: """
            CREATE TABLE draw_proofs (
                event_seq BIGINT PRIMARY KEY,
                seed BYTEA NOT NULL,
                commitment TEXT NOT NULL,
                closed_at BIGINT,
                ticket_count BIGINT,
                tickets_root TEXT,
                tree_blocks BYTEA,
                beacon_round BIGINT,
                beacon_randomness TEXT,
                beacon_unavailable BIGINT NOT NULL DEFAULT 0,
                tiers TEXT);
            """,
            Sqlite: """
            CREATE TABLE draw_proofs (
                event_seq INTEGER PRIMARY KEY,
                seed BLOB NOT NULL,
                commitment TEXT NOT NULL,
                closed_at INTEGER,
                ticket_count INTEGER,
                tickets_root TEXT,
                tree_blocks BLOB,
                beacon_round INTEGER,
                beacon_randomness TEXT,
                beacon_unavailable INTEGER NOT NULL DEFAULT 0,
                tiers TEXT);
            """),

        // Rows that name a player, an event or an offer must name one that exists. SQLite cannot add a
        // key to a table, so there the tables that hold such rows are rebuilt with their keys.
        new(5, "foreign keys",
            Sql: """
            ALTER TABLE sessions ADD CONSTRAINT fk_sessions_player FOREIGN KEY (player_id) REFERENCES players (id);
            ALTER TABLE ledger ADD CONSTRAINT fk_ledger_player FOREIGN KEY (player_id) REFERENCES players (id);
            ALTER TABLE tickets ADD CONSTRAINT fk_tickets_event FOREIGN KEY (event_seq) REFERENCES events (seq);
            ALTER TABLE tickets ADD CONSTRAINT fk_tickets_player FOREIGN KEY (player_id) REFERENCES players (id);
            ALTER TABLE offer_completions ADD CONSTRAINT fk_offer_completions_player FOREIGN KEY (player_id) REFERENCES players (id);
            ALTER TABLE offer_completions ADD CONSTRAINT fk_offer_completions_offer FOREIGN KEY (offer_id) REFERENCES offers (id);
            ALTER TABLE paypal_logins ADD CONSTRAINT fk_paypal_logins_player FOREIGN KEY (player_key) REFERENCES players (player_key);
            ALTER TABLE spend_limits ADD CONSTRAINT fk_spend_limits_player FOREIGN KEY (player_id) REFERENCES players (id);
            ALTER TABLE draw_proofs ADD CONSTRAINT fk_draw_proofs_event FOREIGN KEY (event_seq) REFERENCES events (seq);
            """,
            Sqlite: """
            CREATE TABLE sessions_new (ticket_hash TEXT PRIMARY KEY, player_id INTEGER NOT NULL REFERENCES players (id), expires_at INTEGER NOT NULL);
            INSERT INTO sessions_new SELECT ticket_hash, player_id, expires_at FROM sessions;
            DROP TABLE sessions;
            ALTER TABLE sessions_new RENAME TO sessions;
            CREATE INDEX ix_sessions_expiry ON sessions (expires_at);

            CREATE TABLE ledger_new (
                id INTEGER PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players (id),
                account TEXT NOT NULL,
                delta INTEGER NOT NULL,
                balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
                kind TEXT NOT NULL,
                reference TEXT NOT NULL,
                extra TEXT,
                created_at INTEGER NOT NULL);
            INSERT INTO ledger_new SELECT id, player_id, account, delta, balance_after, kind, reference, extra, created_at FROM ledger;
            DROP TABLE ledger;
            ALTER TABLE ledger_new RENAME TO ledger;
            CREATE INDEX ix_ledger_player ON ledger (player_id, account, id);
            CREATE INDEX ix_ledger_impressions ON ledger (player_id, created_at) WHERE kind = 'adImpression';

            CREATE TABLE tickets_new (
                id INTEGER PRIMARY KEY,
                event_seq INTEGER NOT NULL REFERENCES events (seq),
                player_id INTEGER NOT NULL REFERENCES players (id),
                numbers INTEGER NOT NULL,
                registration_id TEXT,
                win INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL);
            INSERT INTO tickets_new SELECT id, event_seq, player_id, numbers, registration_id, win, created_at FROM tickets;
            DROP TABLE tickets;
            ALTER TABLE tickets_new RENAME TO tickets;
            CREATE INDEX ix_tickets_event ON tickets (event_seq, id, player_id, numbers);
            CREATE INDEX ix_tickets_player ON tickets (player_id, id);
            CREATE UNIQUE INDEX ux_tickets_registration ON tickets (player_id, event_seq, registration_id);

            CREATE TABLE offer_completions_new (
                transaction_id TEXT PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players (id),
                offer_id TEXT NOT NULL REFERENCES offers (id),
                coins INTEGER NOT NULL,
                created_at INTEGER NOT NULL);
            INSERT INTO offer_completions_new SELECT transaction_id, player_id, offer_id, coins, created_at FROM offer_completions;
            DROP TABLE offer_completions;
            ALTER TABLE offer_completions_new RENAME TO offer_completions;
            CREATE INDEX ix_offer_completions_player ON offer_completions (player_id, offer_id);

            CREATE TABLE paypal_logins_new (
                state_hash TEXT PRIMARY KEY,
                player_key TEXT NOT NULL REFERENCES players (player_key),
                expires_at INTEGER NOT NULL,
                used_at INTEGER);
            INSERT INTO paypal_logins_new SELECT state_hash, player_key, expires_at, used_at FROM paypal_logins;
            DROP TABLE paypal_logins;
            ALTER TABLE paypal_logins_new RENAME TO paypal_logins;

            CREATE TABLE spend_limits_new (
                player_id INTEGER PRIMARY KEY REFERENCES players (id),
                daily_limit INTEGER,
                pending_limit INTEGER,
                pending_from INTEGER,
                day_start INTEGER NOT NULL,
                used INTEGER NOT NULL DEFAULT 0 CHECK (used >= 0));
            INSERT INTO spend_limits_new SELECT player_id, daily_limit, pending_limit, pending_from, day_start, used FROM spend_limits;
            DROP TABLE spend_limits;
            ALTER TABLE spend_limits_new RENAME TO spend_limits;

            CREATE TABLE draw_proofs_new (
                event_seq INTEGER PRIMARY KEY REFERENCES events (seq),
                seed BLOB NOT NULL,
                commitment TEXT NOT NULL,
                closed_at INTEGER,
                ticket_count INTEGER,
                tickets_root TEXT,
                tree_blocks BLOB,
                beacon_round INTEGER,
                beacon_randomness TEXT,
                beacon_unavailable INTEGER NOT NULL DEFAULT 0,
                tiers TEXT);
            INSERT INTO draw_proofs_new SELECT event_seq, seed, commitment, closed_at, ticket_count, tickets_root, tree_blocks, beacon_round, beacon_randomness, beacon_unavailable, tiers FROM draw_proofs;
            DROP TABLE draw_proofs;
            ALTER TABLE draw_proofs_new RENAME TO draw_proofs;
            """),

        // Versions that every instance reads to learn of another's changes (the event list, for one).
        new(6, "shared versions", """
            CREATE TABLE store_versions (name TEXT PRIMARY KEY, version BIGINT NOT NULL);
            INSERT INTO store_versions (name, version) VALUES ('events', 0);
            """),

        // Player identity and money safety: the hash of each install's login secret, the first answer
        // of each idempotency key, rewarded-video sessions, offer page links, and the offers' days.
        new(7, "install secrets, idempotency keys, ad sessions and offer links", """
            ALTER TABLE players ADD COLUMN secret_hash TEXT;
            CREATE TABLE idempotency (
                player_id BIGINT NOT NULL REFERENCES players (id),
                scope TEXT NOT NULL,
                key TEXT NOT NULL,
                request_hash TEXT NOT NULL,
                outcome TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, scope, key));
            CREATE INDEX ix_idempotency_age ON idempotency (created_at);
            CREATE TABLE ad_sessions (id_hash TEXT PRIMARY KEY, player_id BIGINT NOT NULL REFERENCES players (id), started_at BIGINT NOT NULL, claimed_at BIGINT);
            CREATE INDEX ix_ad_sessions_player ON ad_sessions (player_id, started_at);
            CREATE TABLE offerwall_links (token_hash TEXT PRIMARY KEY, player_id BIGINT NOT NULL REFERENCES players (id), expires_at BIGINT NOT NULL);
            CREATE INDEX ix_offerwall_links_expiry ON offerwall_links (expires_at);
            CREATE INDEX ix_offer_completions_day ON offer_completions (player_id, offer_id, created_at);
            """),

        // On SQLite one writer pays for every index a purchase touches, and an index keyed by player costs
        // a log page of its own per purchase: a player's tickets are found through the registration index,
        // which starts with the player too. PostgreSQL's writers run side by side, so it keeps the index
        // that lists a player with many thousands of tickets without sorting them.
        new(8, "player tickets through the registration index", "SELECT 1;", Sqlite: """
            DROP INDEX ix_tickets_player;
            """),
    ];

    /// <summary>Run inside every unit that adds, removes, draws or settles an event.</summary>
    public const string BumpEventsVersion = "UPDATE store_versions SET version = version + 1 WHERE name = 'events'";
}
