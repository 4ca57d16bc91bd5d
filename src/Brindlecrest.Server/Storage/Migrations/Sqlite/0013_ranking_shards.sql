-- The ranking summaries' twin of PostgreSQL's: each count spread over eight rows by the player's id and summed on
-- read, blocks 4,096 ids wide. Writes here run one at a time, so the triggers stay immediate.
DROP TRIGGER user_ranked;
DROP TRIGGER user_reranked;
DROP TABLE ranking_won;
DROP TABLE ranking_won_blocks;

CREATE TABLE ranking_won (
    won INTEGER NOT NULL,
    shard INTEGER NOT NULL,
    players INTEGER NOT NULL,
    PRIMARY KEY (won, shard)
);
CREATE TABLE ranking_won_blocks (
    won INTEGER NOT NULL,
    block INTEGER NOT NULL,
    shard INTEGER NOT NULL,
    players INTEGER NOT NULL,
    PRIMARY KEY (won, block, shard)
);
INSERT INTO ranking_won (won, shard, players) SELECT auctions_won, id % 8, COUNT(*) FROM users GROUP BY auctions_won, id % 8;
INSERT INTO ranking_won_blocks (won, block, shard, players)
    SELECT auctions_won, id / 4096, id % 8, COUNT(*) FROM users GROUP BY auctions_won, id / 4096, id % 8;

CREATE TRIGGER user_ranked AFTER INSERT ON users
BEGIN
    INSERT INTO ranking_won (won, shard, players) VALUES (NEW.auctions_won, NEW.id % 8, 1)
        ON CONFLICT (won, shard) DO UPDATE SET players = players + 1;
    INSERT INTO ranking_won_blocks (won, block, shard, players) VALUES (NEW.auctions_won, NEW.id / 4096, NEW.id % 8, 1)
        ON CONFLICT (won, block, shard) DO UPDATE SET players = players + 1;
END;

CREATE TRIGGER user_reranked AFTER UPDATE OF auctions_won ON users
WHEN NEW.auctions_won <> OLD.auctions_won
BEGIN
    UPDATE ranking_won SET players = players - 1 WHERE won = OLD.auctions_won AND shard = OLD.id % 8;
    UPDATE ranking_won_blocks SET players = players - 1
        WHERE won = OLD.auctions_won AND block = OLD.id / 4096 AND shard = OLD.id % 8;
    INSERT INTO ranking_won (won, shard, players) VALUES (NEW.auctions_won, NEW.id % 8, 1)
        ON CONFLICT (won, shard) DO UPDATE SET players = players + 1;
    INSERT INTO ranking_won_blocks (won, block, shard, players) VALUES (NEW.auctions_won, NEW.id / 4096, NEW.id % 8, 1)
        ON CONFLICT (won, block, shard) DO UPDATE SET players = players + 1;
END;
