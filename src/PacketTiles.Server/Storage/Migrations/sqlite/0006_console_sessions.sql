-- console sessions: the cookie carries only a random key, and a row is named by that key's SHA-256,
-- so a copy of this table opens no session
CREATE TABLE console_sessions (
    key_hash     TEXT    PRIMARY KEY,
    operator     TEXT    NOT NULL,
    ticket       BLOB    NOT NULL,
    signed_in_ms INTEGER NOT NULL,
    expires_ms   INTEGER NOT NULL,
    last_seen_ms INTEGER NOT NULL
);
CREATE INDEX console_sessions_operator ON console_sessions (operator);
