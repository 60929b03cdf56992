using System.Globalization;
using Homestand.Engine;

// Writes one int setting into the profile file, says so, then waits to be killed: the test that
// starts it kills it right after the write and reads the value back from the file.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Homestand.ProfileProbe <profile file> <key> <int value>");
    return 2;
}

var store = new SqliteSettingsStore(args[0]);
store.SetInt(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
store.Save();
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
