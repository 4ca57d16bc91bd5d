-- A push registration sent before its push id was known finds the player who logged in from the same device.
CREATE INDEX IF NOT EXISTS users_device_id ON users (device_id);
