-- Content: seeded from the content file at every start.
CREATE TABLE level_prizes (
    id INTEGER PRIMARY KEY,
    level INTEGER NOT NULL,
    type TEXT NOT NULL,
    value INTEGER NOT NULL,
    image_name TEXT NOT NULL,
    title TEXT NOT NULL
);

CREATE TABLE achievements (
    id INTEGER PRIMARY KEY,
    counter TEXT NOT NULL,
    value INTEGER NOT NULL CHECK (value > 0),
    description TEXT NOT NULL,
    level INTEGER NOT NULL,
    gold INTEGER NOT NULL CHECK (gold >= 0),
    dollars INTEGER NOT NULL CHECK (dollars >= 0)
);

-- One prize per level and player: the key is what makes a level's prize payable once.
CREATE TABLE user_level_prizes (
    user_id INTEGER NOT NULL REFERENCES users(id),
    level INTEGER NOT NULL,
    prize_id INTEGER NOT NULL REFERENCES level_prizes(id),
    taken_at INTEGER NOT NULL,
    PRIMARY KEY (user_id, level)
);

CREATE TABLE user_achievements (
    user_id INTEGER NOT NULL REFERENCES users(id),
    achievement_id INTEGER NOT NULL REFERENCES achievements(id),
    claimed_at INTEGER NOT NULL,
    PRIMARY KEY (user_id, achievement_id)
);

-- What each player has done, raised with each change it counts; last_play_day is the last day (unix seconds / 86400)
-- counted in days_played.
CREATE TABLE user_counters (
    user_id INTEGER PRIMARY KEY REFERENCES users(id),
    auctions_played INTEGER NOT NULL DEFAULT 0,
    auctions_won INTEGER NOT NULL DEFAULT 0,
    items_packed INTEGER NOT NULL DEFAULT 0,
    dollars_cashed INTEGER NOT NULL DEFAULT 0,
    collections_completed INTEGER NOT NULL DEFAULT 0,
    donations_given INTEGER NOT NULL DEFAULT 0,
    cars_bought INTEGER NOT NULL DEFAULT 0,
    days_played INTEGER NOT NULL DEFAULT 0,
    last_play_day INTEGER NOT NULL DEFAULT 0
);
-- Players from before the counters start from their history.
INSERT INTO user_counters (user_id, auctions_played, auctions_won, items_packed, dollars_cashed, days_played, last_play_day)
SELECT u.id,
    (SELECT COUNT(*) FROM auction_players p JOIN auctions a ON a.id = p.auction_id WHERE p.user_id = u.id AND a.settled = 1),
    (SELECT COUNT(*) FROM auctions WHERE settled = 1 AND winner_id = u.id),
    (SELECT COUNT(*) FROM ledger WHERE user_id = u.id AND reason = 'item_packed'),
    (SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = u.id AND reason = 'shop_cash'),
    (SELECT COUNT(DISTINCT at / 86400) FROM ledger WHERE user_id = u.id),
    (SELECT COALESCE(MAX(at), 0) / 86400 FROM ledger WHERE user_id = u.id)
FROM users u;

-- The cinema: when the next advert may start, the adverts paid on the day ads_day, and the reward of an advert
-- started and not yet reported finished (held_dollars, payable until held_until).
CREATE TABLE user_cinema (
    user_id INTEGER PRIMARY KEY REFERENCES users(id),
    next_ad_at INTEGER NOT NULL DEFAULT 0,
    ads_day INTEGER NOT NULL DEFAULT 0,
    ads_today INTEGER NOT NULL DEFAULT 0,
    held_dollars INTEGER NOT NULL DEFAULT 0,
    held_until INTEGER NOT NULL DEFAULT 0
);
