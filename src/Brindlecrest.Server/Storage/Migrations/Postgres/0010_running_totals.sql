-- The winner's row of a won auction says so: the wins still to pack are found without going through every auction
-- the player has played.
ALTER TABLE auction_players ADD COLUMN won INTEGER NOT NULL DEFAULT 0;
UPDATE auction_players SET won = 1
FROM auctions a WHERE a.id = auction_players.auction_id AND a.settled = 1 AND a.winner_id = auction_players.user_id;
-- Keyed like auction_players_user, so that a planner without statistics still takes this much smaller one.
CREATE INDEX auction_players_unpacked_wins ON auction_players(user_id, reported) WHERE won = 1 AND packed = 0;

-- The statistics' money totals, kept with the balance: income (every dollar earned but a bid's refund) and spending
-- (every dollar paid less the refunds).
ALTER TABLE users ADD COLUMN income BIGINT NOT NULL DEFAULT 0;
ALTER TABLE users ADD COLUMN spent BIGINT NOT NULL DEFAULT 0;
-- One pass over the ledger for all players, not three look-ups for each.
UPDATE users SET income = t.income, spent = t.spent
FROM (
    SELECT user_id,
        SUM(CASE WHEN dollars > 0 AND reason <> 'bid_refund' THEN dollars ELSE 0 END) AS income,
        SUM(CASE WHEN dollars < 0 THEN -dollars ELSE 0 END) - SUM(CASE WHEN reason = 'bid_refund' THEN dollars ELSE 0 END) AS spent
    FROM ledger GROUP BY user_id
) t
WHERE t.user_id = users.id;

-- Where an auction's bidding stood at its last bid, so a read plays on from there instead of replaying every bid.
-- run_standings is '' for an auction not bid in yet, and NULL for one from before: its bids are replayed.
ALTER TABLE auctions ADD COLUMN run_tick INTEGER NOT NULL DEFAULT 1;
ALTER TABLE auctions ADD COLUMN run_end_ms BIGINT NOT NULL DEFAULT 0;
ALTER TABLE auctions ADD COLUMN run_highest INTEGER NOT NULL DEFAULT 0;
ALTER TABLE auctions ADD COLUMN run_leader INTEGER NOT NULL DEFAULT 0;
ALTER TABLE auctions ADD COLUMN run_standings TEXT;

-- The administrators' list of conversations, newest first, without going through every message.
CREATE TABLE admin_conversations (
    player_id INTEGER PRIMARY KEY REFERENCES users(id),
    last_message_id INTEGER NOT NULL
);
INSERT INTO admin_conversations (player_id, last_message_id) SELECT player_id, MAX(id) FROM admin_messages GROUP BY player_id;
CREATE INDEX admin_conversations_recent ON admin_conversations(last_message_id DESC);
