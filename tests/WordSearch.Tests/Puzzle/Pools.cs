/*
 * Supplies the word pools for the board tests: a fixed kitchen theme and small pools made from
 * listed words. Both go through WordPool, so entries are grouped by the same length key as in the
 * game code.
 */
using Game;

namespace WordSearch.Tests.Puzzle;

internal static class Pools
{
    /// <summary>About sixty words of a kitchen theme, with phrases, hyphens and apostrophes, 2 to 13 letters.</summary>
    public const string Kitchen = """
        apple
        bread
        butter
        cheese
        ice cream
        t-shirt
        don't
        pan
        pot
        cup
        jar
        oven
        knife
        fork
        spoon
        plate
        bowl
        kettle
        toaster
        blender
        whisk
        ladle
        grater
        peeler
        sieve
        colander
        apron
        mixer
        freezer
        fridge
        sink
        tap
        stove
        grill
        wok
        skillet
        rolling pin
        cutting board
        teapot
        mug
        glass
        napkin
        tray
        lid
        jug
        salt
        pepper
        sugar
        flour
        honey
        jam
        rice
        pasta
        noodle
        soup
        salad
        garlic
        onion
        lemon
        o'clock
        ox
        microwave oven
        """;

    /// <summary>
    /// Parses anew on each call, so tests do not share one pool object.
    /// </summary>
    public static OrderedDictionary<int, OrderedSet<string>> KitchenPool() => WordPool.Parse(Kitchen);

    public static OrderedDictionary<int, OrderedSet<string>> Of(params string[] words)
    {
        // Words are added in argument order, and scripted tests rely on it: the shuffle starts
        // from pool order, so reordering the arguments changes which word each draw moves.
        var pool = new OrderedDictionary<int, OrderedSet<string>>();
        foreach (var w in words) WordPool.Add(pool, w);
        return pool;
    }

    /// <summary>
    /// Hands the pool to the reference generator as plain key and word pairs in pool order, which
    /// both generators must share to draw alike. Each group is copied when the sequence is
    /// enumerated.
    /// </summary>
    public static IEnumerable<(int, IEnumerable<string>)> AsPairs(OrderedDictionary<int, OrderedSet<string>> pool) =>
        pool.Select(kv => (kv.Key, (IEnumerable<string>)kv.Value.ToList()));
}
