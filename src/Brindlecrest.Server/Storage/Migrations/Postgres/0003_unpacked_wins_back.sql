-- Wins that an earlier sign-in set aside unpacked (packed = 2) are packable again; the next sign-in offers them.
UPDATE auction_players SET packed = 0 WHERE packed = 2;
