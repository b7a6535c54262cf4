-- operators of the console: a PBKDF2 hash of each password, never the password
CREATE TABLE operators (
    name          TEXT    PRIMARY KEY,
    password_hash TEXT    NOT NULL,
    created_ms    INTEGER NOT NULL,
    disabled_ms   INTEGER
);

-- who reviewed, paid, unbound, revealed or changed what, and when; never updated or deleted
CREATE TABLE audit (
    id       INTEGER PRIMARY KEY,
    operator TEXT    NOT NULL,
    action   TEXT    NOT NULL,
    subject  TEXT    NOT NULL,
    at_ms    INTEGER NOT NULL
);
CREATE INDEX audit_at ON audit (at_ms);
CREATE TRIGGER audit_no_update BEFORE UPDATE ON audit BEGIN SELECT RAISE(ABORT, 'audit is append-only'); END;
CREATE TRIGGER audit_no_delete BEFORE DELETE ON audit BEGIN SELECT RAISE(ABORT, 'audit is append-only'); END;

-- an approved order marked paid carries the payout's reference
ALTER TABLE cash_orders ADD COLUMN paid_ms INTEGER;
ALTER TABLE cash_orders ADD COLUMN payout_ref TEXT;
