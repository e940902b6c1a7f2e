-- The promotion server's tables in its SQLite file, schema version 1. Run in full on every start:
-- each statement leaves alone what is already there, so a file of an earlier version is completed.
CREATE TABLE IF NOT EXISTS feed_requests (id INTEGER PRIMARY KEY, time TEXT NOT NULL, pid TEXT NOT NULL, ver TEXT NOT NULL, os TEXT NOT NULL,
    uid TEXT NOT NULL, lng TEXT NOT NULL, sw INTEGER NOT NULL, sh INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS clicks (id INTEGER PRIMARY KEY, time TEXT NOT NULL, record_id TEXT NOT NULL, uid TEXT NOT NULL);

-- Raw rows older than Promo:RawRowDays are folded into counts per UTC day, kept for good.
CREATE TABLE IF NOT EXISTS feed_requests_daily (day TEXT NOT NULL, pid TEXT NOT NULL, ver TEXT NOT NULL, os TEXT NOT NULL, lng TEXT NOT NULL,
    requests INTEGER NOT NULL, PRIMARY KEY (day, pid, ver, os, lng)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS clicks_daily (day TEXT NOT NULL, record_id TEXT NOT NULL, clicks INTEGER NOT NULL, PRIMARY KEY (day, record_id)) WITHOUT ROWID;

-- The fold takes the oldest rows first.
CREATE INDEX IF NOT EXISTS feed_requests_by_time ON feed_requests (time);
CREATE INDEX IF NOT EXISTS clicks_by_time ON clicks (time);
