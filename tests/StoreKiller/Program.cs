using System.Globalization;
using TidyPixels.Game;
using TidyPixels.Platform;

// Usage: StoreKiller <data folder>
//   Opens the store, then saves Counter = n and Money = 25 n for n = stored + 1, + 2, ... until killed.
//   After each save returns, n is written on its own line, so the killer knows what was committed.
// Usage: StoreKiller --game <data folder>
//   Claims the data folder as the game does, then in a loop writes a log line, an analytics event and a
//   save, as a game finishing levels does, until killed. "ready" once the folder is claimed.
if (args is ["--game", string data])
{
    using var claim = DataFolder.Lock(data);
    using var log = new FileLog(Path.Combine(data, "game.log"), maxBytes: 2048);
    var gameStore = JsonFileStore.Open(data, log);
    using var analytics = new JsonlAnalytics(data, log, maxBytes: 2048);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    for (int n = gameStore.GetInt("Level") + 1; ; n++)
    {
        log.Write("Level complete " + n.ToString(CultureInfo.InvariantCulture) + " — Уровень пройден, next one coming up");
        analytics.NewProgressionEvent(ProgressionStatus.Complete, n.ToString(CultureInfo.InvariantCulture));
        gameStore.SetInt("Level", n);
        gameStore.SetInt("Money", n * 25);
        gameStore.Save();
    }
}

// Usage: StoreKiller --paint <data folder>
//   Paints a 32 x 32 picture in the editor's way, one cell a stroke, saving after each stroke as the
//   editor does, until killed. After each save, the number of cells painted is written on its own line.
if (args is ["--paint", string paintData])
{
    var gallery = Gallery.Open(paintData, new StderrLog());
    // Its own lines (the picture kept) are not problems: only the gallery's reports go to stderr.
    var painting = new Painting(gallery, NullLog.Instance, Path.Combine(paintData, "export"));
    painting.New(32, 32);
    Console.Out.WriteLine("ready 0");
    Console.Out.Flush();
    for (int n = 1; ; n++)
    {
        int cell = (n - 1) % (32 * 32);
        // Past a full canvas the colour changes, so every save differs from the last.
        uint colour = 0xFF000000u | (uint)((n - 1) / (32 * 32) + 1);
        painting.Canvas.BeginStroke(PaintTool.Pen, colour, cell % 32, cell / 32);
        painting.Canvas.EndStroke();
        if (painting.Save() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}

// Usage: StoreKiller --shop <data folder>
//   Buys the shop's looks one after another through the game's own progress, as a player spending in the
//   shop does; once all are owned, gives them back for the whole fund in one save and starts again, until
//   killed. The money and the owned looks' prices always add up to ShopFund. "ready" once the store is open,
//   then "bought <id>" after each purchase is saved.
if (args is ["--shop", string shopData])
{
    var shopStore = JsonFileStore.Open(shopData, new StderrLog());
    if (!shopStore.HasKey(SaveKeys.Money))
    {
        shopStore.SetInt(SaveKeys.Money, ShopFund.Coins);
        shopStore.Save();
    }
    var progress = new Progress(shopStore);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    while (true)
    {
        Look? next = null;
        foreach (var look in Looks.All)
        {
            if (!progress.Owns(look))
            {
                next = look;
                break;
            }
        }
        if (next is null)
        {
            shopStore.SetInt(SaveKeys.Money, ShopFund.Coins);
            shopStore.SetInt(SaveKeys.LooksOwned, 0);
            shopStore.SetInt(SaveKeys.TubeLook, 0);
            shopStore.SetInt(SaveKeys.BoardLook, 0);
            shopStore.SetInt(SaveKeys.RevealLook, 0);
            shopStore.Save();
            continue;
        }
        if (progress.Buy(next) != Purchase.Bought)
        {
            Console.Error.WriteLine("could not buy " + next.Name);
            return 1;
        }
        Console.Out.WriteLine("bought " + next.Id.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKiller [--game] <data folder>");
    return 2;
}

var stderr = new StderrLog();
var store = JsonFileStore.Open(args[0], stderr);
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

/// <summary>What the shop's stand-in player holds in all: the money plus the prices of the looks it owns.</summary>
internal static class ShopFund
{
    public const int Coins = 500_000;
}
