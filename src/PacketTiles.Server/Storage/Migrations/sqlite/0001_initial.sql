-- players: one per (package, device id); money in whole fen
CREATE TABLE players (
    id                INTEGER PRIMARY KEY,
    package           TEXT    NOT NULL,
    udid              TEXT    NOT NULL,
    device            TEXT,
    deviceidfa        TEXT,
    appversion        TEXT,
    balance_fen       INTEGER NOT NULL DEFAULT 0 CHECK (balance_fen >= 0),
    pending_packet_id INTEGER,
    last_grant_ms     INTEGER,
    grant_day         INTEGER NOT NULL DEFAULT 0,
    grants_today      INTEGER NOT NULL DEFAULT 0,
    max_passed_id     INTEGER NOT NULL DEFAULT 0,
    created_ms        INTEGER NOT NULL,
    seen_ms           INTEGER NOT NULL,
    UNIQUE (package, udid)
);

CREATE TABLE packets (
    id         INTEGER PRIMARY KEY,
    player_id  INTEGER NOT NULL REFERENCES players (id),
    granted_ms INTEGER NOT NULL,
    opened_ms  INTEGER,
    amount_fen INTEGER CHECK (amount_fen > 0)
);
CREATE INDEX packets_player ON packets (player_id, id);

CREATE TABLE cash_orders (
    uuid           TEXT    PRIMARY KEY,
    player_id      INTEGER NOT NULL REFERENCES players (id),
    amount_fen     INTEGER NOT NULL CHECK (amount_fen > 0),
    created_ms     INTEGER NOT NULL,
    status         TEXT    NOT NULL,
    form_mac       BLOB    NOT NULL,
    real_name      BLOB    NOT NULL,
    phone_number   BLOB    NOT NULL,
    payout_account BLOB    NOT NULL,
    reviewed_ms    INTEGER
);
CREATE INDEX cash_orders_player ON cash_orders (player_id, created_ms);
CREATE INDEX cash_orders_status ON cash_orders (status, created_ms);

-- every balance change, written in the same transaction as the change; never updated or deleted
CREATE TABLE ledger (
    id                INTEGER PRIMARY KEY,
    player_id         INTEGER NOT NULL REFERENCES players (id),
    delta_fen         INTEGER NOT NULL,
    balance_after_fen INTEGER NOT NULL CHECK (balance_after_fen >= 0),
    kind              TEXT    NOT NULL,
    ref               TEXT    NOT NULL,
    at_ms             INTEGER NOT NULL
);
CREATE INDEX ledger_player ON ledger (player_id, id);
CREATE TRIGGER ledger_no_update BEFORE UPDATE ON ledger BEGIN SELECT RAISE(ABORT, 'ledger is append-only'); END;
CREATE TRIGGER ledger_no_delete BEFORE DELETE ON ledger BEGIN SELECT RAISE(ABORT, 'ledger is append-only'); END;

CREATE TABLE reports (
    id          INTEGER PRIMARY KEY,
    kind        TEXT    NOT NULL,
    package     TEXT,
    udid        TEXT,
    received_ms INTEGER NOT NULL,
    payload     TEXT    NOT NULL
);
