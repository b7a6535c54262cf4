-- the simulated economy clock, when the server runs on one: a single row that only the admin API moves forward
CREATE TABLE economy_clock (
    id     INTEGER PRIMARY KEY CHECK (id = 1),
    now_ms BIGINT  NOT NULL
);

-- summaries of simulated populations, each kept with a digest of the economy settings it ran against
CREATE TABLE economy_simulations (
    id            BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    settings_hash TEXT   NOT NULL,
    stored_ms     BIGINT NOT NULL,
    summary       TEXT   NOT NULL
);
CREATE INDEX economy_simulations_settings ON economy_simulations (settings_hash, id);
