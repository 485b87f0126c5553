using System.Globalization;
using TidyPixels.Platform;

// Usage: StoreKiller <data folder>
// Opens the store, then saves Counter = n and Money = 25 n for n = stored + 1, + 2, ... until killed.
// After each save returns, n is written on its own line, so the killer knows what was committed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKiller <data folder>");
    return 2;
}

var log = new StderrLog();
var store = JsonFileStore.Open(args[0], log);
int counter = store.GetInt("Counter");
Console.Out.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
while (true)
{
    counter++;
    store.SetInt("Counter", counter);
    store.SetInt("Money", counter * 25);
    store.Save();
    Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

internal sealed class StderrLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine("log: " + line);
}
