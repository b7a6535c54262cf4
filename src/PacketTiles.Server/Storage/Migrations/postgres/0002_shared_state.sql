-- what every server instance on this database must agree on

-- a one-way check value of each key the data was written with (never the key itself)
CREATE TABLE key_checks (
    name        TEXT  PRIMARY KEY,
    check_value BYTEA NOT NULL
);

-- the key ring of cookies and anti-forgery tokens, each key encrypted with the personal-data key
CREATE TABLE data_protection_keys (
    name TEXT PRIMARY KEY,
    xml  TEXT NOT NULL
);

-- served documents, every version kept; the highest version is the one served
CREATE TABLE documents (
    name       TEXT    NOT NULL,
    version    INTEGER NOT NULL CHECK (version > 0),
    body       TEXT    NOT NULL,
    source     TEXT    NOT NULL,
    created_ms BIGINT  NOT NULL,
    PRIMARY KEY (name, version)
);
