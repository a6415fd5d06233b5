// Test classes run in parallel: the smoke tests start the game as processes of their own, each in a
// data folder of its own, and the glyph tests only read the fonts.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
