-- the payee of a player's first accepted cash-out (a keyed digest of name, account and phone, never the text),
-- and how many forms for another payee were refused since
ALTER TABLE players ADD COLUMN payee_mac BLOB;
ALTER TABLE players ADD COLUMN payee_bound_ms INTEGER;
ALTER TABLE players ADD COLUMN payee_refusals INTEGER NOT NULL DEFAULT 0;
