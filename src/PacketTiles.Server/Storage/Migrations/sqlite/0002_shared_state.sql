-- what the server keeps beside the players (the key ring of cookies lives in the data folder)

-- a one-way check value of each key the data was written with (never the key itself)
CREATE TABLE key_checks (
    name        TEXT  PRIMARY KEY,
    check_value BLOB  NOT NULL
);

-- served documents, every version kept; the highest version is the one served
CREATE TABLE documents (
    name       TEXT    NOT NULL,
    version    INTEGER NOT NULL CHECK (version > 0),
    body       TEXT    NOT NULL,
    source     TEXT    NOT NULL,
    created_ms INTEGER NOT NULL,
    PRIMARY KEY (name, version)
);
