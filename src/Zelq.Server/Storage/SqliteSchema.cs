/*
 * Holds the SQL that builds the SQLite database, one string per schema step. The first step
 * creates the tables and their indexes, the second replaces two of those indexes, and the last,
 * taken from SqliteSpendLimits, adds the daily limits. Tables refer to each other by plain columns
 * such as player_id and event_seq with no foreign keys declared, so the code that writes the rows
 * has to keep them matched. What the schema itself enforces are the CHECK and UNIQUE rules: a
 * balance in players cannot drop below zero, and one config cannot have two events with the same
 * event_start.
 */
namespace Zelq.Server.Storage;

/// <summary>Schema steps, applied in order; the database records the last one it has.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// Order and position matter: the second entry drops ix_ledger_kind and ix_tickets_event, which
    /// the first must have created, and no statement has an IF EXISTS guard, so a repeated step
    /// fails. A database that already has the first entry needs only the later ones, so an edit to
    /// an earlier string would not reach it; add changes as a new last entry.
    /// ux_tickets_registration makes a resent registration fail, which TicketStore.InsertTicket
    /// turns into a rollback of the whole purchase. SQLite treats NULLs as distinct there, so
    /// tickets with a null registration_id never collide. The partial index on ledger serves only
    /// queries that filter on that same kind.
    /// </summary>
    public static readonly string[] Migrations =
    [
        """
        CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE players (
            id INTEGER PRIMARY KEY,
            player_key TEXT NOT NULL UNIQUE,
            hosted_id TEXT UNIQUE,
            coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
            vault INTEGER NOT NULL DEFAULT 0 CHECK (vault >= 0),
            wallet INTEGER NOT NULL DEFAULT 0 CHECK (wallet >= 0),
            setup_done INTEGER NOT NULL DEFAULT 0,
            paypal_email TEXT,
            created_at INTEGER NOT NULL);
        CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, player_id INTEGER NOT NULL, expires_at INTEGER NOT NULL);
        CREATE INDEX ix_sessions_expiry ON sessions (expires_at);
        CREATE TABLE ledger (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL,
            account TEXT NOT NULL,
            delta INTEGER NOT NULL,
            balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
            kind TEXT NOT NULL,
            reference TEXT NOT NULL,
            extra TEXT,
            created_at INTEGER NOT NULL);
        CREATE INDEX ix_ledger_player ON ledger (player_id, account, id);
        CREATE INDEX ix_ledger_kind ON ledger (player_id, kind, created_at);
        CREATE TABLE event_configs (
            id TEXT PRIMARY KEY,
            app_id TEXT NOT NULL,
            type TEXT NOT NULL,
            name TEXT NOT NULL,
            notify_url TEXT NOT NULL,
            ticket_price INTEGER NOT NULL,
            number_pool INTEGER NOT NULL,
            pick_pool INTEGER NOT NULL,
            prize_pool INTEGER NOT NULL,
            win_shares TEXT NOT NULL,
            start_shift TEXT NOT NULL,
            end_shift TEXT NOT NULL,
            cron TEXT NOT NULL,
            write_ahead INTEGER NOT NULL,
            range_start TEXT NOT NULL,
            range_end TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            UNIQUE (app_id, type));
        CREATE TABLE events (
            seq INTEGER PRIMARY KEY,
            id TEXT NOT NULL UNIQUE,
            app_id TEXT NOT NULL,
            config_id TEXT NOT NULL,
            type TEXT NOT NULL,
            name TEXT NOT NULL,
            reg_start INTEGER NOT NULL,
            reg_end INTEGER NOT NULL,
            event_start INTEGER NOT NULL,
            ticket_price INTEGER NOT NULL,
            prize_pool INTEGER NOT NULL,
            number_pool INTEGER NOT NULL,
            pick_pool INTEGER NOT NULL,
            win_shares TEXT NOT NULL,
            winning_numbers TEXT,
            drawn_at INTEGER,
            settled_at INTEGER,
            UNIQUE (config_id, event_start));
        CREATE INDEX ix_events_start ON events (event_start);
        CREATE INDEX ix_events_unsettled ON events (settled_at, event_start);
        CREATE TABLE tickets (
            id INTEGER PRIMARY KEY,
            event_seq INTEGER NOT NULL,
            player_id INTEGER NOT NULL,
            numbers INTEGER NOT NULL,
            registration_id TEXT,
            win INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL);
        CREATE INDEX ix_tickets_event ON tickets (event_seq, player_id, numbers);
        CREATE INDEX ix_tickets_player ON tickets (player_id, id);
        CREATE UNIQUE INDEX ux_tickets_registration ON tickets (player_id, event_seq, registration_id);
        CREATE TABLE title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE analytics_events (
            id INTEGER PRIMARY KEY,
            event_id TEXT NOT NULL UNIQUE,
            app_id TEXT NOT NULL,
            name TEXT NOT NULL,
            type TEXT NOT NULL,
            timestamp INTEGER NOT NULL,
            app_version TEXT,
            user_id TEXT,
            session_id TEXT,
            body TEXT NOT NULL,
            received_at INTEGER NOT NULL);
        CREATE TABLE offers (id TEXT PRIMARY KEY, name TEXT NOT NULL, description TEXT NOT NULL, coins INTEGER NOT NULL CHECK (coins > 0), repeatable INTEGER NOT NULL);
        CREATE TABLE offer_completions (transaction_id TEXT PRIMARY KEY, player_id INTEGER NOT NULL, offer_id TEXT NOT NULL, coins INTEGER NOT NULL, created_at INTEGER NOT NULL);
        CREATE INDEX ix_offer_completions_player ON offer_completions (player_id, offer_id);
        CREATE TABLE paypal_logins (state_hash TEXT PRIMARY KEY, player_key TEXT NOT NULL, expires_at INTEGER NOT NULL, used_at INTEGER);
        """,
        // A purchase should dirty as few index pages as it can. The day's impressions are the only
        // reason to look ledger rows up by kind, so only those rows are indexed by kind; tickets of an
        // event are indexed in the order they are bought, so new ones land on the event's last page
        // while the settlement still reads player and numbers from the index alone.
        """
        DROP INDEX ix_ledger_kind;
        CREATE INDEX ix_ledger_impressions ON ledger (player_id, created_at) WHERE kind = 'adImpression';
        DROP INDEX ix_tickets_event;
        CREATE INDEX ix_tickets_event ON tickets (event_seq, id, player_id, numbers);
        """,
        SqliteSpendLimits.Schema,
    ];
}
