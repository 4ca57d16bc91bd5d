-- What a player's game was last sent of the map (a fingerprint of the places' list) and when that changed, so a
-- once-a-second check sends the list again only when it has changed since.
CREATE TABLE city_views (
    user_id INTEGER PRIMARY KEY REFERENCES users(id),
    fingerprint BIGINT NOT NULL,
    changed_at BIGINT NOT NULL
);
