using System.Globalization;
using Homestand;
using Homestand.Engine;

// Writes a few profile values through the game's own accessors into a profile file, says so, then
// waits to be killed: the durability test kills it right after the line and reads the file back.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Homestand.ProfileProbe <profile file> <coins>");
    return 2;
}

var store = new SqliteSettingsStore(args[0]);
App.Bind(new World(new WorldServices { Settings = store }));
App.has_agree = 1;
App.total_money = int.Parse(args[1], CultureInfo.InvariantCulture);
App.power_time = 5_000_000_123L;
App.role_map_x = 1.25f;
App.setValueAddCount(2, 3);
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
