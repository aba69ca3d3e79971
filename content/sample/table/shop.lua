-- Configuration table "Table/shop": what the shop sells for money; a paid order adds its gold once.
-- The game server credits orders from this same table, and the shop button sells its first row.
return {
    { id = 'gold_small', name = '一袋金币', name_en = 'A bag of gold', gold = 300, price = '0.99' },
    { id = 'gold_large', name = '一箱金币', name_en = 'A chest of gold', gold = 1800, price = '4.99' },
}
