using System.Globalization;
using Arena.Engine.Logging;
using Arena.Engine.Storage;

// Arena.SettingsWriter DATA_DIR KEY [WRITES]
// Starts the data folder as the game does, prints "ready N" (N: the count the settings hold for KEY),
// waits for a line on stdin, then writes KEY = N+1, N+2, ... (and "KEY.slotS" = the same number,
// S = the number mod 16), printing "ack I" after both writes of I have returned. Without WRITES it
// goes on until it is killed.
if (args.Length is < 2 or > 3)
{
    Console.Error.WriteLine("usage: Arena.SettingsWriter DATA_DIR KEY [WRITES]");
    return 2;
}
string key = args[1];
long writes = args.Length == 3 ? long.Parse(args[2], CultureInfo.InvariantCulture) : long.MaxValue;

var start = DataPaths.Start(args[0]);
using var log = start.Log;
if (log != null) Debug.AddSink(log);
if (start.Problem != null) Debug.LogError(start.Problem);

int count = PlayerPrefs.GetInt(key);
Console.WriteLine($"ready {count.ToString(CultureInfo.InvariantCulture)}");
Console.In.ReadLine();
for (long n = 0; n < writes; n++)
{
    int i = ++count;
    PlayerPrefs.SetInt(key, i);
    PlayerPrefs.SetString(key + ".slot" + (i % 16).ToString(CultureInfo.InvariantCulture), i.ToString(CultureInfo.InvariantCulture));
    Console.WriteLine($"ack {i.ToString(CultureInfo.InvariantCulture)}");
}
return 0;
