-- The first screen's texts, a module of their own so that an update can change them alone.
return {
    title = '星火远征 Ember Trail · 新版 v2',
}
