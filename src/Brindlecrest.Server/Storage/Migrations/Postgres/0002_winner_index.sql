-- Packing and statistics look up a player's won auctions.
CREATE INDEX auctions_winner ON auctions(winner_id, settled, end_at);
