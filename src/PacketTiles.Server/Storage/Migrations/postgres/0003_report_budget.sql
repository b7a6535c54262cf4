-- the size of each report's text, so the store can be kept within a budget
ALTER TABLE reports ADD COLUMN payload_bytes INTEGER NOT NULL DEFAULT 0;
UPDATE reports SET payload_bytes = octet_length(payload);
