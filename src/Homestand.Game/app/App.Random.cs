using System.Security.Cryptography;

namespace Homestand.Game.app;

// The shuffle of the level-up offers.
public sealed partial class App
{
    /// <summary>
    /// A new list holding the elements of <paramref name="list"/> in random order, every order equally
    /// likely; the argument is left as it is. Each element in turn goes to a uniform place among the
    /// ones already placed (the ends included), which makes each of the n! orders equally likely.
    /// </summary>
    public static List<T> RandomSortList<T>(List<T> list)
    {
        var random = new Random(ShuffleSeed());
        var result = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++) result.Insert(random.Next(0, result.Count + 1), list[i]);
        return result;
    }

    // Every shuffle gets its own generator so that its orders do not depend on how many engine draws
    // came before it. A seeded world hands out the seeds from its own sequence, so a seeded run
    // repeats its offers exactly; without a world the seed comes from the system's entropy.
    static int ShuffleSeed()
    {
        var app = Instance;
        if (app != null && !app.IsDestroyed && app.GameObject != null) return app.World.Random.NextSeed();
        return RandomNumberGenerator.GetInt32(int.MaxValue);
    }
}
