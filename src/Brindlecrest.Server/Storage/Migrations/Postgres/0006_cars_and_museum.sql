-- Content: seeded from the content file at every start.
CREATE TABLE collections (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL,
    dollars INTEGER NOT NULL CHECK (dollars >= 0),
    gold INTEGER NOT NULL CHECK (gold >= 0),
    experience INTEGER NOT NULL CHECK (experience >= 0),
    available_from_level INTEGER NOT NULL
);

-- An item is a piece of one collection at most.
CREATE TABLE collection_items (
    collection_id INTEGER NOT NULL REFERENCES collections(id),
    item_id INTEGER NOT NULL UNIQUE REFERENCES items(id),
    position INTEGER NOT NULL,
    PRIMARY KEY (collection_id, item_id)
);

-- The cars a player has bought; the start car is everyone's without a row.
CREATE TABLE user_cars (
    user_id INTEGER NOT NULL REFERENCES users(id),
    car_id INTEGER NOT NULL REFERENCES cars(id),
    bought_at BIGINT NOT NULL,
    PRIMARY KEY (user_id, car_id)
);

-- One row per collection a player has collected: the key lets a reward be paid once.
CREATE TABLE user_collections (
    user_id INTEGER NOT NULL REFERENCES users(id),
    collection_id INTEGER NOT NULL REFERENCES collections(id),
    collected_at BIGINT NOT NULL,
    PRIMARY KEY (user_id, collection_id)
);

-- The museum looks up whether a player holds an item.
CREATE INDEX warehouse_item ON warehouse(user_id, item_id);
