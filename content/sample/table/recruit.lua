-- Configuration table "Table/recruit": the heroes a player recruits with gold, once each, and what
-- they cost. A hero here that the hero table lacks comes with an update (its row there) and can be
-- recruited from then on.
return {
    { hero = 1004, gold = 200 },
}
