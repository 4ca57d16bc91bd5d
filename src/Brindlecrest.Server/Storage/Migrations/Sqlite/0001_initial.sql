-- Content: seeded from the content file at every start.
CREATE TABLE cities (
    id INTEGER PRIMARY KEY,
    place_idx INTEGER NOT NULL,
    name TEXT NOT NULL,
    image_name TEXT NOT NULL,
    type INTEGER NOT NULL,
    available_from_level INTEGER NOT NULL,
    vip_only INTEGER NOT NULL,
    can_unlock INTEGER NOT NULL,
    enable INTEGER NOT NULL,
    stars REAL NOT NULL
);

CREATE TABLE items (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL,
    image_name TEXT NOT NULL,
    dollars INTEGER NOT NULL CHECK (dollars >= 0),
    frequency_appearance INTEGER NOT NULL CHECK (frequency_appearance > 0),
    category INTEGER NOT NULL
);

CREATE TABLE city_items (
    city_id INTEGER NOT NULL REFERENCES cities(id),
    item_id INTEGER NOT NULL REFERENCES items(id),
    PRIMARY KEY (city_id, item_id)
);

CREATE TABLE cars (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL,
    image_name TEXT NOT NULL,
    dollars INTEGER NOT NULL,
    gold INTEGER NOT NULL,
    vehicle_load_capacity INTEGER NOT NULL,
    fuel_consumption INTEGER NOT NULL,
    speed_time INTEGER NOT NULL,
    available_from_level INTEGER NOT NULL,
    vip_only INTEGER NOT NULL
);

CREATE TABLE levels (
    level INTEGER PRIMARY KEY,
    experience INTEGER NOT NULL
);

CREATE TABLE game_settings (
    name TEXT PRIMARY KEY,
    value INTEGER NOT NULL
);

CREATE TABLE game_tips (
    id INTEGER PRIMARY KEY,
    description TEXT NOT NULL
);

CREATE TABLE bot_names (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL
);

-- Players.
CREATE TABLE users (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL,
    name_key TEXT NOT NULL UNIQUE,
    email TEXT,
    email_key TEXT UNIQUE,
    password_hash BLOB,
    password_salt BLOB,
    password_iterations INTEGER NOT NULL DEFAULT 0,
    guest_device_id TEXT UNIQUE,
    token_hash BLOB,
    dollars INTEGER NOT NULL DEFAULT 0 CHECK (dollars >= 0),
    gold INTEGER NOT NULL DEFAULT 0 CHECK (gold >= 0),
    experience INTEGER NOT NULL DEFAULT 0 CHECK (experience >= 0),
    car_id INTEGER NOT NULL,
    is_admin INTEGER NOT NULL DEFAULT 0,
    start_bonus_paid INTEGER NOT NULL DEFAULT 0,
    marketing_agreement INTEGER NOT NULL DEFAULT 0,
    play_seconds INTEGER NOT NULL DEFAULT 0,
    push_id TEXT,
    device_id TEXT,
    device_information TEXT,
    next_daily_reward INTEGER NOT NULL,
    created_at INTEGER NOT NULL
);

-- Every change of dollars, gold, experience or items, one row each.
CREATE TABLE ledger (
    id INTEGER PRIMARY KEY,
    user_id INTEGER NOT NULL REFERENCES users(id),
    at INTEGER NOT NULL,
    reason TEXT NOT NULL,
    dollars INTEGER NOT NULL DEFAULT 0,
    gold INTEGER NOT NULL DEFAULT 0,
    experience INTEGER NOT NULL DEFAULT 0,
    item_id INTEGER,
    ref_id INTEGER
);
CREATE INDEX ledger_user ON ledger(user_id, reason);

CREATE TABLE user_cities (
    user_id INTEGER NOT NULL REFERENCES users(id),
    city_id INTEGER NOT NULL REFERENCES cities(id),
    unlocked_at INTEGER NOT NULL,
    PRIMARY KEY (user_id, city_id)
);

-- Auctions. Times in unix seconds, bids in unix milliseconds.
CREATE TABLE auctions (
    id INTEGER PRIMARY KEY,
    city_id INTEGER NOT NULL REFERENCES cities(id),
    multiplayer INTEGER NOT NULL,
    seed INTEGER NOT NULL,
    created_at INTEGER NOT NULL,
    start_at INTEGER NOT NULL,
    duration INTEGER NOT NULL,
    lobby_deadline INTEGER NOT NULL,
    settled INTEGER NOT NULL DEFAULT 0,
    winner_id INTEGER NOT NULL DEFAULT 0,
    price INTEGER NOT NULL DEFAULT 0,
    end_at INTEGER NOT NULL DEFAULT 0
);
CREATE INDEX auctions_open ON auctions(city_id, settled);
CREATE INDEX auctions_lobby ON auctions(multiplayer, start_at, lobby_deadline);

CREATE TABLE auction_items (
    auction_id INTEGER NOT NULL REFERENCES auctions(id),
    slot INTEGER NOT NULL,
    item_id INTEGER NOT NULL REFERENCES items(id),
    dollars INTEGER NOT NULL,
    PRIMARY KEY (auction_id, slot)
);

CREATE TABLE auction_players (
    auction_id INTEGER NOT NULL REFERENCES auctions(id),
    user_id INTEGER NOT NULL REFERENCES users(id),
    joined_at INTEGER NOT NULL,
    reported INTEGER NOT NULL DEFAULT 0,
    packed INTEGER NOT NULL DEFAULT 0,
    meme_id INTEGER NOT NULL DEFAULT -1,
    meme_until INTEGER NOT NULL DEFAULT 0,
    PRIMARY KEY (auction_id, user_id)
);
CREATE INDEX auction_players_user ON auction_players(user_id, reported);

CREATE TABLE bids (
    id INTEGER PRIMARY KEY,
    auction_id INTEGER NOT NULL REFERENCES auctions(id),
    user_id INTEGER NOT NULL REFERENCES users(id),
    at_ms INTEGER NOT NULL,
    amount INTEGER NOT NULL CHECK (amount > 0)
);
CREATE INDEX bids_auction ON bids(auction_id, at_ms);

CREATE TABLE auction_unlocks (
    auction_id INTEGER NOT NULL REFERENCES auctions(id),
    user_id INTEGER NOT NULL REFERENCES users(id),
    item_id INTEGER NOT NULL,
    PRIMARY KEY (auction_id, user_id, item_id)
);

CREATE TABLE warehouse (
    id INTEGER PRIMARY KEY,
    user_id INTEGER NOT NULL REFERENCES users(id),
    item_id INTEGER NOT NULL REFERENCES items(id),
    dollars INTEGER NOT NULL,
    auction_id INTEGER,
    locked INTEGER NOT NULL DEFAULT 0,
    available_at INTEGER NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX warehouse_user ON warehouse(user_id);

CREATE TABLE push_devices (
    device_unique_id TEXT PRIMARY KEY,
    push_unique_id TEXT NOT NULL,
    device_info TEXT NOT NULL,
    email TEXT NOT NULL,
    is_test_user INTEGER NOT NULL,
    updated_at INTEGER NOT NULL
);
