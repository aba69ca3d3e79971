-- Configuration table "Table/shop": what the shop sells for money; a paid order adds its gold once.
return {
    { id = 'gold_small', name = '一袋金币', gold = 300, price = '0.99' },
    { id = 'gold_large', name = '一箱金币', gold = 1800, price = '4.99' },
}
