-- Attempt counts (logins, registrations, guests, reminders, push registrations), shared by every server instance
-- on this database and kept across restarts. Rows older than the longest window are deleted.
CREATE TABLE attempts (
    id INTEGER PRIMARY KEY,
    kind TEXT NOT NULL,
    account TEXT NOT NULL,
    address TEXT NOT NULL,
    at INTEGER NOT NULL
);
CREATE INDEX attempts_by_account ON attempts(kind, account, at);
CREATE INDEX attempts_by_address ON attempts(kind, address, at);
CREATE INDEX attempts_by_time ON attempts(at);

-- A reminded password: a second credential beside the password until its first use replaces the password.
ALTER TABLE users ADD COLUMN reminder_hash BLOB;
ALTER TABLE users ADD COLUMN reminder_salt BLOB;
ALTER TABLE users ADD COLUMN reminder_iterations INTEGER NOT NULL DEFAULT 0;

-- What a name looks like (its confusable skeleton); two players' names may not look alike.
-- Filled for existing players at start.
ALTER TABLE users ADD COLUMN name_skeleton TEXT;
CREATE UNIQUE INDEX users_name_skeleton ON users(name_skeleton);
