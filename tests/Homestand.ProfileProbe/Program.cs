using System.Globalization;
using Homestand;
using Homestand.Engine.Core;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Game.Scene;
using Homestand.Game.app;
using Homestand.Game.ui;

// A child process for the profile's kill tests, in one of two modes:
//   <profile file> <coins>   writes a few values through the game's own accessors, says "written",
//                            then waits to be killed; the test reads the file back.
//   <profile file> shop      builds the game on the profile and, round after round, takes a run's
//                            reward and buys one upgrade through the reward and result screens,
//                            printing each round's number, until it is killed at some moment.
if (args.Length == 2 && args[1] == "shop") return Shop(args[0]);
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Homestand.ProfileProbe <profile file> <coins> | <profile file> shop");
    return 2;
}

var store = new SqliteSettingsStore(args[0]);
new World(new WorldServices { Settings = store }).MakeCurrent();
App.has_agree = 1;
App.total_money = int.Parse(args[1], CultureInfo.InvariantCulture);
App.power_time = 5_000_000_123L;
App.role_map_x = 1.25f;
App.setValueAddCount(2, 3);
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;

static int Shop(string profile)
{
    var store = new SqliteSettingsStore(profile);
    var world = new World(new WorldServices { Settings = store, Log = new MemoryLog(), Random = new SeededRandom(1) });
    world.Build(w => SceneBuilder.Build(w, new GameOptions()));
    world.Frame(World.FixedStep);
    var app = App.Instance;
    for (int round = 0; ; round++)
    {
        App.gk_small_index = ShopRounds.Reward;
        app.ui_get.show();
        app.ui_get.btnOK();
        app.ui_end.btnSelect(ShopRounds.StatOf(round));
        Console.WriteLine(round.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>What each round of the shop mode does; the kill test replays the same rounds.</summary>
public static class ShopRounds
{
    public const int Reward = 7;
    public static int StatOf(int round) => round % 3;
}
