-- operators of the console: a PBKDF2 hash of each password, never the password
CREATE TABLE operators (
    name          TEXT   PRIMARY KEY,
    password_hash TEXT   NOT NULL,
    created_ms    BIGINT NOT NULL,
    disabled_ms   BIGINT
);

-- who reviewed, paid, unbound, revealed or changed what, and when; never updated or deleted
CREATE TABLE audit (
    id       BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    operator TEXT   NOT NULL,
    action   TEXT   NOT NULL,
    subject  TEXT   NOT NULL,
    at_ms    BIGINT NOT NULL
);
CREATE INDEX audit_at ON audit (at_ms);
CREATE FUNCTION audit_append_only() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'audit is append-only'; END $$;
CREATE TRIGGER audit_no_change BEFORE UPDATE OR DELETE ON audit FOR EACH ROW EXECUTE FUNCTION audit_append_only();

-- an approved order marked paid carries the payout's reference
ALTER TABLE cash_orders ADD COLUMN paid_ms BIGINT;
ALTER TABLE cash_orders ADD COLUMN payout_ref TEXT;
