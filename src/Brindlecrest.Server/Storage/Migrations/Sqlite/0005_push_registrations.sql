-- A push registration names its game, and its player once a login carries its push id.
ALTER TABLE push_devices ADD COLUMN app_name TEXT NOT NULL DEFAULT '';
ALTER TABLE push_devices ADD COLUMN user_id INTEGER REFERENCES users(id);
CREATE INDEX push_devices_push_id ON push_devices(push_unique_id);
