using System.Globalization;
using Zorvat.Engine;

// Rewrites a large settings store over and over, one generation at a time, until it is killed.
// Every entry of one generation carries that generation's number, so a reader can tell a whole store
// from a mixed or cut one. Prints each generation once it is on disk.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: StoreCrashHelper <store file> <entries> <entry length>");
    return 2;
}
var path = args[0];
var entries = int.Parse(args[1], CultureInfo.InvariantCulture);
var length = int.Parse(args[2], CultureInfo.InvariantCulture);
Log.ConsoleEnabled = false;
KeyValueStore.Open(path);
var generation = KeyValueStore.GetInt("generation");
while (true)
{
    generation++;
    var fill = new string((char)('a' + generation % 26), length);
    for (var i = 0; i < entries; i++)
        KeyValueStore.SetString("entry" + i.ToString(CultureInfo.InvariantCulture), generation.ToString(CultureInfo.InvariantCulture) + ":" + fill);
    KeyValueStore.SetInt("generation", generation);
    KeyValueStore.Save();
    KeyValueStore.WaitForWrites();
    Console.Out.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
