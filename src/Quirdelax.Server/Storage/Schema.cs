namespace Quirdelax.Server.Storage;

/// <summary>
/// The versioned schema. Migrations only ever get appended; each runs once, in order, in its own transaction.
/// </summary>
public static class Schema
{
    public static readonly IReadOnlyList<string> Migrations =
    [
        // 1: players, sessions, friends, games, the coin ledger, word reports, avatars.
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            gpg_id TEXT UNIQUE,
            gc_id TEXT UNIQUE,
            name TEXT NOT NULL,
            lang TEXT NOT NULL,
            level INTEGER NOT NULL,
            coins INTEGER NOT NULL CHECK (coins >= 0),
            avatar_url TEXT,
            selected_avatar INTEGER NOT NULL,
            registration_id TEXT,
            is_bot INTEGER NOT NULL,
            created BIGINT NOT NULL,
            last_update BIGINT NOT NULL
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created BIGINT NOT NULL
        );
        CREATE INDEX sessions_player ON sessions(player_id);
        CREATE TABLE friends (
            player_id TEXT NOT NULL REFERENCES players(id),
            friend_id TEXT NOT NULL REFERENCES players(id),
            created BIGINT NOT NULL,
            PRIMARY KEY (player_id, friend_id)
        );
        CREATE TABLE games (
            id TEXT PRIMARY KEY,
            lang TEXT NOT NULL,
            status TEXT NOT NULL,
            finished INTEGER NOT NULL,
            turn INTEGER NOT NULL,
            serial INTEGER NOT NULL,
            abandoned INTEGER NOT NULL,
            random_game INTEGER NOT NULL,
            waiting INTEGER NOT NULL,
            player0 TEXT NOT NULL REFERENCES players(id),
            player1 TEXT REFERENCES players(id),
            level INTEGER NOT NULL,
            board TEXT NOT NULL,
            initial_chars TEXT NOT NULL,
            creation_stamp BIGINT NOT NULL,
            last_update BIGINT NOT NULL,
            state TEXT NOT NULL
        );
        CREATE INDEX games_player0 ON games(player0, finished, last_update);
        CREATE INDEX games_player1 ON games(player1, finished, last_update);
        CREATE INDEX games_waiting ON games(waiting, lang, creation_stamp);
        CREATE TABLE ledger (
            id {autoinc},
            player_id TEXT NOT NULL REFERENCES players(id),
            delta INTEGER NOT NULL,
            balance INTEGER NOT NULL,
            reason TEXT NOT NULL,
            game_id TEXT,
            created BIGINT NOT NULL
        );
        CREATE INDEX ledger_player ON ledger(player_id);
        CREATE TABLE word_reports (
            id {autoinc},
            lang TEXT NOT NULL,
            word TEXT NOT NULL,
            reason TEXT NOT NULL,
            created BIGINT NOT NULL
        );
        CREATE TABLE avatars (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            content_type TEXT NOT NULL,
            bytes {blob} NOT NULL,
            version INTEGER NOT NULL
        );
        """,
        // 2: the push outbox, short links, bot skill, and the benchmark's single row.
        """
        CREATE TABLE outbox (
            id {autoinc},
            player_id TEXT NOT NULL REFERENCES players(id),
            type TEXT NOT NULL,
            action TEXT NOT NULL,
            subject TEXT NOT NULL,
            created BIGINT NOT NULL
        );
        CREATE INDEX outbox_player ON outbox(player_id, id);
        CREATE TABLE short_links (
            code TEXT PRIMARY KEY,
            link TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            created BIGINT NOT NULL,
            expires BIGINT NOT NULL
        );
        ALTER TABLE players ADD COLUMN skill INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX players_bots ON players(is_bot, lang);
        CREATE TABLE bench_rows (
            id INTEGER PRIMARY KEY,
            counter BIGINT NOT NULL
        );
        INSERT INTO bench_rows (id, counter) VALUES (1, 0)
        """,
        // 3: a player's games found by player and finished only; a saved turn (which changes last_update) then
        // leaves every index alone, and a player's few games are ordered after the lookup.
        """
        DROP INDEX games_player0;
        DROP INDEX games_player1;
        CREATE INDEX games_player0 ON games(player0, finished);
        CREATE INDEX games_player1 ON games(player1, finished)
        """,
        // 4: sessions remember their last use (they expire when idle); a word report names its player and the
        // word's key, and each player's report of a word is stored once.
        """
        ALTER TABLE sessions ADD COLUMN last_used BIGINT NOT NULL DEFAULT 0;
        UPDATE sessions SET last_used = created;
        ALTER TABLE word_reports ADD COLUMN player_id TEXT REFERENCES players(id);
        ALTER TABLE word_reports ADD COLUMN word_key TEXT;
        CREATE UNIQUE INDEX word_reports_once ON word_reports(player_id, lang, word_key)
        """,
        // 5: a game row's version, raised by every write of it, so a write built from an earlier read of the
        // game is refused when any other write came between (the serial counts saved turns only).
        """
        ALTER TABLE games ADD COLUMN version INTEGER NOT NULL DEFAULT 0
        """,
        // 6: a player's latest boards of a language (the words a new board avoids) and a language's latest boards
        // (how often each word was used), each read newest first without a scan. None of these columns changes
        // after a game's creation but player1, once, when somebody joins.
        """
        CREATE INDEX games_player0_boards ON games(player0, lang, creation_stamp);
        CREATE INDEX games_player1_boards ON games(player1, lang, creation_stamp);
        CREATE INDEX games_lang_boards ON games(lang, creation_stamp)
        """,
        // 7: when a game finished (or expired), for a player's statistics: their finished games by player in the
        // order they ended. Only the write that finishes a game sets it, so saved turns still leave every index alone.
        """
        ALTER TABLE games ADD COLUMN finished_at BIGINT;
        UPDATE games SET finished_at = last_update WHERE finished = 1;
        CREATE INDEX games_ended0 ON games(player0, finished_at) WHERE finished_at IS NOT NULL;
        CREATE INDEX games_ended1 ON games(player1, finished_at) WHERE finished_at IS NOT NULL
        """,
        // 8: a practice game against the computer that counts for nothing keeps its level here (null for every
        // game that counts), so it pays no reward and the lists can tell it apart.
        """
        ALTER TABLE games ADD COLUMN practice TEXT
        """,
        // 9: each player's record of the answers of their definitions round, for the replay of a finished game:
        // a JSON array with one entry (or null) per player index; null when neither round sent one.
        """
        ALTER TABLE games ADD COLUMN timelines TEXT
        """,
        // 10: a player's finished games in the list's order for each seat (the latest to end first, then by id), so
        // a page of them is two ordered scans merged under its limit that start where the page before ended; they
        // replace the indexes of 7, which served the statistics' lookup by player alike. And each player's number of
        // games, kept as games get their players instead of counted for every page.
        """
        DROP INDEX games_ended0;
        DROP INDEX games_ended1;
        CREATE INDEX games_ended0 ON games(player0, finished_at DESC, id) WHERE finished_at IS NOT NULL;
        CREATE INDEX games_ended1 ON games(player1, finished_at DESC, id) WHERE finished_at IS NOT NULL;
        ALTER TABLE players ADD COLUMN game_count INTEGER NOT NULL DEFAULT 0;
        UPDATE players SET game_count = (SELECT COUNT(*) FROM games WHERE games.player0 = players.id) + (SELECT COUNT(*) FROM games WHERE games.player1 = players.id)
        """,
        // 11: each game's chat between its two players, read a page at a time newest last; the players a player has
        // blocked (no chat, friend or rematch requests from them, and no random pairing with them); and messages
        // reported to the server's operator, each kept with its text as it was sent.
        """
        CREATE TABLE chat_messages (
            id {autoinc},
            game_id TEXT NOT NULL REFERENCES games(id),
            player_id TEXT NOT NULL REFERENCES players(id),
            text TEXT NOT NULL,
            created BIGINT NOT NULL
        );
        CREATE INDEX chat_messages_game ON chat_messages(game_id, id);
        CREATE TABLE blocks (
            player_id TEXT NOT NULL REFERENCES players(id),
            blocked_id TEXT NOT NULL REFERENCES players(id),
            created BIGINT NOT NULL,
            PRIMARY KEY (player_id, blocked_id)
        );
        CREATE INDEX blocks_blocked ON blocks(blocked_id);
        CREATE TABLE chat_reports (
            id {autoinc},
            message_id BIGINT NOT NULL,
            game_id TEXT NOT NULL,
            reporter_id TEXT NOT NULL REFERENCES players(id),
            author_id TEXT NOT NULL REFERENCES players(id),
            text TEXT NOT NULL,
            created BIGINT NOT NULL
        );
        CREATE UNIQUE INDEX chat_reports_once ON chat_reports(reporter_id, message_id)
        """,
        // 12: each player's glossary: the words of the finished boards they met, one row per player, language and
        // word (its folded form for the search), read a page at a time latest met first through an index that holds
        // every column a page and its totals read. The games that ended before it wait in glossary_pending until the
        // server has read their boards into it.
        """
        CREATE TABLE glossary (
            player_id TEXT NOT NULL REFERENCES players(id),
            lang TEXT NOT NULL,
            word TEXT NOT NULL,
            folded TEXT NOT NULL,
            last_met BIGINT NOT NULL,
            found INTEGER NOT NULL,
            missed INTEGER NOT NULL,
            PRIMARY KEY (player_id, lang, word)
        );
        CREATE INDEX glossary_recent ON glossary(player_id, lang, last_met DESC, word, folded, found, missed);
        CREATE TABLE glossary_pending (
            game_id TEXT PRIMARY KEY
        );
        INSERT INTO glossary_pending (game_id) SELECT id FROM games WHERE status = 'finished'
        """,
    ];

    public static int LatestVersion => Migrations.Count;
}
