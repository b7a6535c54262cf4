-- players: one per (package, device id); money in whole fen
CREATE TABLE players (
    id                BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    package           TEXT    NOT NULL,
    udid              TEXT    NOT NULL,
    device            TEXT,
    deviceidfa        TEXT,
    appversion        TEXT,
    balance_fen       BIGINT  NOT NULL DEFAULT 0 CHECK (balance_fen >= 0),
    pending_packet_id BIGINT,
    last_grant_ms     BIGINT,
    grant_day         INTEGER NOT NULL DEFAULT 0,
    grants_today      INTEGER NOT NULL DEFAULT 0,
    max_passed_id     INTEGER NOT NULL DEFAULT 0,
    created_ms        BIGINT  NOT NULL,
    seen_ms           BIGINT  NOT NULL,
    UNIQUE (package, udid)
);

CREATE TABLE packets (
    id         BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    player_id  BIGINT NOT NULL REFERENCES players (id),
    granted_ms BIGINT NOT NULL,
    opened_ms  BIGINT,
    amount_fen BIGINT CHECK (amount_fen > 0)
);
CREATE INDEX packets_player ON packets (player_id, id);

CREATE TABLE cash_orders (
    uuid           TEXT   PRIMARY KEY,
    player_id      BIGINT NOT NULL REFERENCES players (id),
    amount_fen     BIGINT NOT NULL CHECK (amount_fen > 0),
    created_ms     BIGINT NOT NULL,
    status         TEXT   NOT NULL,
    form_mac       BYTEA  NOT NULL,
    real_name      BYTEA  NOT NULL,
    phone_number   BYTEA  NOT NULL,
    payout_account BYTEA  NOT NULL,
    reviewed_ms    BIGINT
);
CREATE INDEX cash_orders_player ON cash_orders (player_id, created_ms);
CREATE INDEX cash_orders_status ON cash_orders (status, created_ms);

-- every balance change, written in the same transaction as the change; never updated or deleted
CREATE TABLE ledger (
    id                BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    player_id         BIGINT NOT NULL REFERENCES players (id),
    delta_fen         BIGINT NOT NULL,
    balance_after_fen BIGINT NOT NULL CHECK (balance_after_fen >= 0),
    kind              TEXT   NOT NULL,
    ref               TEXT   NOT NULL,
    at_ms             BIGINT NOT NULL
);
CREATE INDEX ledger_player ON ledger (player_id, id);
CREATE FUNCTION ledger_append_only() RETURNS trigger LANGUAGE plpgsql AS $$
BEGIN
    RAISE EXCEPTION 'ledger is append-only';
END;
$$;
CREATE TRIGGER ledger_no_change BEFORE UPDATE OR DELETE ON ledger FOR EACH ROW EXECUTE FUNCTION ledger_append_only();

CREATE TABLE reports (
    id          BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    kind        TEXT   NOT NULL,
    package     TEXT,
    udid        TEXT,
    received_ms BIGINT NOT NULL,
    payload     TEXT   NOT NULL
);
