-- Configuration table "Table/idle": the gold a hero of the team earns on the idle field each minute
-- at its level. The game server pays it when the player claims it, for the time since the last
-- claim, at most 8 hours of it.
return {
    { level = 1, gold = 6 },
    { level = 2, gold = 8 },
    { level = 3, gold = 10 },
    { level = 4, gold = 12 },
    { level = 5, gold = 14 },
    { level = 6, gold = 16 },
    { level = 7, gold = 18 },
    { level = 8, gold = 20 },
    { level = 9, gold = 22 },
    { level = 10, gold = 24 },
}
