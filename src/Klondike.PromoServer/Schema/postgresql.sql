-- The promotion server's tables in a PostgreSQL database, schema version 1. Run in full on every start,
-- under the server's advisory lock: each statement leaves alone what is already there.
CREATE TABLE IF NOT EXISTS feed_requests (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, time timestamptz NOT NULL, pid text NOT NULL,
    ver text NOT NULL, os text NOT NULL, uid text NOT NULL, lng text NOT NULL, sw integer NOT NULL, sh integer NOT NULL);
CREATE TABLE IF NOT EXISTS clicks (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, time timestamptz NOT NULL, record_id text NOT NULL,
    uid text NOT NULL);

-- Raw rows older than Promo:RawRowDays are folded into counts per UTC day, kept for good.
CREATE TABLE IF NOT EXISTS feed_requests_daily (day date NOT NULL, pid text NOT NULL, ver text NOT NULL, os text NOT NULL, lng text NOT NULL,
    requests bigint NOT NULL, PRIMARY KEY (day, pid, ver, os, lng));
CREATE TABLE IF NOT EXISTS clicks_daily (day date NOT NULL, record_id text NOT NULL, clicks bigint NOT NULL, PRIMARY KEY (day, record_id));

-- The fold takes the oldest rows first.
CREATE INDEX IF NOT EXISTS feed_requests_by_time ON feed_requests (time);
CREATE INDEX IF NOT EXISTS clicks_by_time ON clicks (time);

-- The version of these tables, one row.
CREATE TABLE IF NOT EXISTS promo_schema (version integer NOT NULL);
