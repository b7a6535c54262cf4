-- the economy's figures read ranges of time: packets granted, packet credits (each open is one, with what its
-- video rule needs read from the index alone) and cash-out orders made since a moment. Only columns written once:
-- an index on a time that every change rewrites (seen_ms, opened_ms) would cost every request more than it saves
CREATE INDEX packets_granted ON packets (granted_ms);
CREATE INDEX ledger_kind_at ON ledger (kind, at_ms) INCLUDE (delta_fen, balance_after_fen);
CREATE INDEX cash_orders_created ON cash_orders (created_ms);
