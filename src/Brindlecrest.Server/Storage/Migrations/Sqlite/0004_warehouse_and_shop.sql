-- Content: seeded from the content file at every start.
CREATE TABLE shop_upgrades (
    id INTEGER PRIMARY KEY,
    type INTEGER NOT NULL,
    name TEXT NOT NULL,
    description TEXT NOT NULL,
    image TEXT NOT NULL,
    dollars INTEGER NOT NULL CHECK (dollars >= 0),
    gold INTEGER NOT NULL CHECK (gold >= 0),
    percent_bonus INTEGER NOT NULL CHECK (percent_bonus >= 0),
    available_from_level INTEGER NOT NULL
);

CREATE TABLE space_steps (
    step INTEGER PRIMARY KEY,
    places INTEGER NOT NULL CHECK (places > 0),
    dollars INTEGER NOT NULL CHECK (dollars >= 0)
);

-- A player's upgrades: unlocked early for gold, bought, or both (0: not yet).
CREATE TABLE user_shop_upgrades (
    user_id INTEGER NOT NULL REFERENCES users(id),
    upgrade_id INTEGER NOT NULL REFERENCES shop_upgrades(id),
    unlocked_at INTEGER NOT NULL DEFAULT 0,
    bought_at INTEGER NOT NULL DEFAULT 0,
    PRIMARY KEY (user_id, upgrade_id)
);

-- Space purchases made, and when the shop may next be cashed without paying (0: at once).
ALTER TABLE users ADD COLUMN space_bought INTEGER NOT NULL DEFAULT 0 CHECK (space_bought >= 0);
ALTER TABLE users ADD COLUMN next_cash_at INTEGER NOT NULL DEFAULT 0;

-- A silo is read in the order its goods arrive.
DROP INDEX warehouse_user;
CREATE INDEX warehouse_silo ON warehouse(user_id, locked, available_at, id);
