-- Configuration table "Table/item": what the bag holds. Used on one of the player's heroes, an item
-- raises it by levels (up to the top of the level table); a new player has start of each.
return {
    { id = 2001, name = '经验药水', name_en = 'Experience potion', levels = 1, start = 3 },
}
