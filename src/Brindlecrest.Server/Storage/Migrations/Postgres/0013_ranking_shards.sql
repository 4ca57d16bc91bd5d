-- The ranking summaries had one row per win count (and per win count and id block): every registration and every
-- first win, on every server, changed the same few rows and queued behind the others' transactions. Each count is
-- now spread over eight rows by the player's id and summed on read, and the summaries change at commit, so a
-- summary row is held for the commit alone. Blocks are 4,096 ids wide, so a place still sums a few thousand rows
-- at most in a million players.
DROP TRIGGER user_ranked ON users;
DROP TRIGGER user_reranked ON users;
DROP FUNCTION user_ranked();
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

-- Wins only grow in play, so a change takes the lower count's rows before the higher's, in the order of any other.
CREATE FUNCTION user_ranked() RETURNS trigger LANGUAGE plpgsql AS $$
BEGIN
    IF TG_OP = 'UPDATE' THEN
        UPDATE ranking_won SET players = players - 1 WHERE won = OLD.auctions_won AND shard = OLD.id % 8;
        UPDATE ranking_won_blocks SET players = players - 1
            WHERE won = OLD.auctions_won AND block = OLD.id / 4096 AND shard = OLD.id % 8;
    END IF;
    INSERT INTO ranking_won (won, shard, players) VALUES (NEW.auctions_won, NEW.id % 8, 1)
        ON CONFLICT (won, shard) DO UPDATE SET players = ranking_won.players + 1;
    INSERT INTO ranking_won_blocks (won, block, shard, players) VALUES (NEW.auctions_won, NEW.id / 4096, NEW.id % 8, 1)
        ON CONFLICT (won, block, shard) DO UPDATE SET players = ranking_won_blocks.players + 1;
    RETURN NULL;
END $$;
CREATE CONSTRAINT TRIGGER user_ranked AFTER INSERT ON users DEFERRABLE INITIALLY DEFERRED
FOR EACH ROW EXECUTE FUNCTION user_ranked();
CREATE CONSTRAINT TRIGGER user_reranked AFTER UPDATE OF auctions_won ON users DEFERRABLE INITIALLY DEFERRED
FOR EACH ROW WHEN (NEW.auctions_won <> OLD.auctions_won)
EXECUTE FUNCTION user_ranked();
