-- The public chat: plain messages (item_id -1) and requests for an item, a request served once (locked).
CREATE TABLE messages (
    id INTEGER PRIMARY KEY,
    user_id INTEGER NOT NULL REFERENCES users(id),
    message TEXT NOT NULL,
    item_id INTEGER NOT NULL DEFAULT -1,
    locked INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL
);
-- A player's recent messages (the rate limit), and open requests.
CREATE INDEX messages_user ON messages(user_id, created_at);
CREATE INDEX messages_open_requests ON messages(user_id, item_id) WHERE item_id <> -1 AND locked = 0;

-- One donation per request, at most: the unique message is what makes two donors unable to both give.
-- The receiver's next wallet announces it once (delivered).
CREATE TABLE donations (
    id INTEGER PRIMARY KEY,
    message_id INTEGER NOT NULL UNIQUE REFERENCES messages(id),
    donor_id INTEGER NOT NULL REFERENCES users(id),
    receiver_id INTEGER NOT NULL REFERENCES users(id),
    warehouse_id INTEGER NOT NULL,
    item_id INTEGER NOT NULL,
    dollars INTEGER NOT NULL,
    created_at INTEGER NOT NULL,
    delivered INTEGER NOT NULL DEFAULT 0
);
CREATE INDEX donations_waiting ON donations(receiver_id) WHERE delivered = 0;

-- Each player's line to the administrators: every message of one conversation carries that player's id.
CREATE TABLE admin_messages (
    id INTEGER PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES users(id),
    author_id INTEGER NOT NULL REFERENCES users(id),
    message TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX admin_messages_conversation ON admin_messages(player_id, id);
CREATE INDEX admin_messages_author ON admin_messages(author_id, created_at);

-- Rankings, kept up to date by settling (auctions_won) and by the wallet (profit: dollars from cashing the
-- shop, less the dollars bid and not refunded). Ties go to the older account (lower id).
ALTER TABLE users ADD COLUMN auctions_won INTEGER NOT NULL DEFAULT 0;
ALTER TABLE users ADD COLUMN profit INTEGER NOT NULL DEFAULT 0;
UPDATE users SET
    auctions_won = (SELECT COUNT(*) FROM auctions WHERE settled = 1 AND winner_id = users.id),
    profit = (SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = users.id AND reason IN ('shop_cash', 'bid_hold', 'bid_refund'));
CREATE INDEX users_by_won ON users(auctions_won DESC, id);
CREATE INDEX users_by_profit ON users(profit DESC, id);
CREATE INDEX users_by_experience ON users(experience DESC, id);

-- A player's place in the auction ranking is counted from these instead of from a million rows: the players
-- per number of wins, and per number of wins and block of 1,024 ids (ties are ordered by id).
CREATE TABLE ranking_won (
    won INTEGER PRIMARY KEY,
    players INTEGER NOT NULL
);
CREATE TABLE ranking_won_blocks (
    won INTEGER NOT NULL,
    block INTEGER NOT NULL,
    players INTEGER NOT NULL,
    PRIMARY KEY (won, block)
);
INSERT INTO ranking_won (won, players) SELECT auctions_won, COUNT(*) FROM users GROUP BY auctions_won;
INSERT INTO ranking_won_blocks (won, block, players) SELECT auctions_won, id / 1024, COUNT(*) FROM users GROUP BY auctions_won, id / 1024;

CREATE TRIGGER user_ranked AFTER INSERT ON users
BEGIN
    INSERT INTO ranking_won (won, players) VALUES (NEW.auctions_won, 1)
        ON CONFLICT (won) DO UPDATE SET players = players + 1;
    INSERT INTO ranking_won_blocks (won, block, players) VALUES (NEW.auctions_won, NEW.id / 1024, 1)
        ON CONFLICT (won, block) DO UPDATE SET players = players + 1;
END;

CREATE TRIGGER user_reranked AFTER UPDATE OF auctions_won ON users
WHEN NEW.auctions_won <> OLD.auctions_won
BEGIN
    UPDATE ranking_won SET players = players - 1 WHERE won = OLD.auctions_won;
    UPDATE ranking_won_blocks SET players = players - 1 WHERE won = OLD.auctions_won AND block = OLD.id / 1024;
    INSERT INTO ranking_won (won, players) VALUES (NEW.auctions_won, 1)
        ON CONFLICT (won) DO UPDATE SET players = players + 1;
    INSERT INTO ranking_won_blocks (won, block, players) VALUES (NEW.auctions_won, NEW.id / 1024, 1)
        ON CONFLICT (won, block) DO UPDATE SET players = players + 1;
END;
