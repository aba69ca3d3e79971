-- Configuration table "Table/greeting": the title of the hello screen and the label of its button,
-- in the language of this table pack.
return {
    title = 'Hello from a new game',
    button = 'Count',
    counted = 'Clicked %d times',
}
