using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Play;

public class ShopTests
{
    private static readonly Look Mint = Looks.Of(LookKind.Tube, 1)!;
    private static readonly Look Peach = Looks.Of(LookKind.Board, 2)!;
    private static readonly Look Gold = Looks.Of(LookKind.Reveal, 2)!;

    /// <summary>A returning player's save with <paramref name="money"/> coins.</summary>
    private static MemoryStore Save(int money)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, 12);
        store.SetInt(SaveKeys.Ftue, 1);
        store.SetInt(SaveKeys.Money, money);
        return store;
    }

    [Theory]
    // Money, look (id), owned before, what comes of it, money after, owned and worn after, saves made.
    [InlineData(119, 1, false, Purchase.TooDear, 119, false, 0)]
    [InlineData(120, 1, false, Purchase.Bought, 0, true, 1)]
    [InlineData(-40, 6, false, Purchase.TooDear, -40, false, 0)]
    [InlineData(int.MaxValue, 4, false, Purchase.Bought, int.MaxValue - 112000, true, 1)]
    [InlineData(5000, 1, true, Purchase.AlreadyOwned, 5000, true, 0)]
    [InlineData(0, 0, false, Purchase.AlreadyOwned, 0, true, 0)]
    public void Buying_takes_the_price_and_wears_the_look_in_one_save_and_a_price_too_high_changes_nothing(
        int money, int id, bool ownedBefore, Purchase want, int wantMoney, bool wantOwned, int wantSaves)
    {
        var look = Looks.All[id];
        var store = Save(money);
        if (ownedBefore)
            store.SetInt(SaveKeys.LooksOwned, 1 << id);
        var progress = new Progress(store);
        int reports = 0;
        progress.Changed += () => reports++;
        int saves = store.Saves;

        Assert.Equal(want, progress.Buy(look));
        Assert.Equal((wantMoney, wantOwned, wantSaves), (progress.Money, progress.Owns(look), store.Saves - saves));
        Assert.Equal(want == Purchase.Bought ? 1 : 0, reports);
        // Bought, the look is worn at once; refused, the starter stays on.
        Assert.Equal(want == Purchase.Bought ? look : Looks.Starter(look.Kind), progress.Worn(look.Kind));
        Assert.True(progress.Money >= 0 || money < 0, "money went below zero");
    }

    [Theory]
    // A worn look that is not owned (a hand-edited save) or not a look at all is worn as the starter.
    [InlineData(3, 0, 0)]
    [InlineData(3, 1 << 3, 3)]
    [InlineData(99, -1, 0)]
    [InlineData(-2, -1, 0)]
    public void Only_an_owned_look_is_worn_and_anything_else_falls_back_to_the_first(int savedIndex, int owned, int wantIndex)
    {
        var store = Save(0);
        store.SetInt(SaveKeys.TubeLook, savedIndex);
        store.SetInt(SaveKeys.LooksOwned, owned);
        var progress = new Progress(store);
        Assert.Equal(Looks.Of(LookKind.Tube, wantIndex), progress.Worn(LookKind.Tube));
        // Wearing a look not owned is refused and saves nothing; an owned one is worn in one save.
        var coral = Looks.Of(LookKind.Tube, 2)!;
        bool owns = progress.Owns(coral);
        int saves = store.Saves;
        Assert.Equal(owns, progress.Wear(coral));
        Assert.Equal((saves + (owns ? 1 : 0), owns ? coral : Looks.Of(LookKind.Tube, wantIndex)), (store.Saves, progress.Worn(LookKind.Tube)));
    }

    [Fact]
    public void Purchases_and_the_looks_worn_persist_across_a_restart_and_the_first_six_keys_keep_their_meaning()
    {
        using var data = new TempFolder();
        var store = JsonFileStore.Open(data.Path, NullLog.Instance, TextWriter.Null);
        new Progress(store).WriteFirstRunDefaults();
        store.SetInt(SaveKeys.Money, 2000);
        store.Save();
        var progress = new Progress(store);
        Assert.Equal(Purchase.Bought, progress.Buy(Mint));
        Assert.Equal(Purchase.Bought, progress.Buy(Peach));
        Assert.Equal(Purchase.Bought, progress.Buy(Gold));
        // Back to the first tube: Mint stays owned.
        Assert.True(progress.Wear(Looks.Starter(LookKind.Tube)));

        var again = new Progress(JsonFileStore.Open(data.Path, NullLog.Instance, TextWriter.Null));
        Assert.Equal(2000 - 120 - 800 - 400, again.Money);
        Assert.True(again.Owns(Mint) && again.Owns(Peach) && again.Owns(Gold));
        Assert.False(again.Owns(Looks.Of(LookKind.Tube, 2)!));
        Assert.Equal((Looks.Starter(LookKind.Tube), Peach, Gold), (again.Worn(LookKind.Tube), again.Worn(LookKind.Board), again.Worn(LookKind.Reveal)));
        Assert.Equal((1, SaveKeys.ShippedLevels, 0, 1, 1), (again.Level, store.GetInt(SaveKeys.LevelsCount), store.GetInt(SaveKeys.Ftue), store.GetInt(SaveKeys.Vibrate), store.GetInt(SaveKeys.Sound)));
    }

    [Fact]
    public void The_prices_follow_the_coins_a_player_earns_a_first_look_after_three_levels_and_all_after_about_150()
    {
        // Coins after n levels at the mean reward: 19.5 n per level.
        static double Earned(int n) => 19.5 * n * (n + 1) / 2;
        var forSale = Looks.All.Where(l => !l.IsStarter).Select(l => l.Price).Order().ToArray();
        Assert.Equal(12, forSale.Length);
        Assert.All(Looks.All.Where(l => l.IsStarter), l => Assert.Equal(0, l.Price));
        Assert.True(forSale[0] <= Earned(3) && forSale[0] > Earned(2), $"the first look costs {forSale[0]}");
        long all = forSale.Sum(p => (long)p);
        Assert.True(all <= Earned(150) && all > Earned(140), $"all looks cost {all}");
        // One look at a time: bought from the cheapest, each is in reach within a few levels of the last.
        int level = 0;
        long spent = 0;
        foreach (int price in forSale)
        {
            int from = level;
            while (Earned(level) - spent < price)
                level++;
            spent += price;
            Assert.True(level - from <= Math.Max(3, from * 0.6), $"a look of {price} waits from level {from} to {level}");
        }
    }

    private static TestGame StartShopping(MemoryStore store)
    {
        var game = TestGame.Start(store: store);
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true } && game.Engine.Scenes.ActiveScene == GameScene.Name && game.Time() > 1.5, 5, "start menu");
        game.Tap(game.Get<UI>().ShopButton);
        game.RunUntil(() => game.Find<ShopScreen>() is { IsOpen: true }, 1, "shop open");
        game.Step();
        return game;
    }

    [Fact]
    public void Bought_in_the_shop_the_looks_dress_the_next_level_the_tube_the_board_the_confetti_and_the_finish_light()
    {
        var store = Save(1500);
        using var game = StartShopping(store);
        var shop = game.Get<ShopScreen>();
        foreach (var look in new[] { Mint, Peach, Gold })
        {
            game.Tap(shop.TileOf(look));
            Assert.Equal(look, shop.Selected);
            Assert.Equal("BUY " + look.Price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.ActionText);
            game.Tap(shop.ActionButton);
            Assert.Equal("WORN", shop.ActionText);
        }
        // The fourth is dearer than what is left: refused, the coins stay.
        game.Tap(shop.TileOf(Looks.Of(LookKind.Board, 3)!));
        game.Tap(shop.ActionButton);
        Assert.Equal(1500 - 120 - 800 - 400, store.GetInt(SaveKeys.Money));
        Assert.Contains("Not enough money for the Oak board look: it costs 6500, 180 held", game.Lines);
        Assert.Contains("Bought the Peach board look for 800; 580 left", game.Lines);
        Assert.Equal(3, game.Audio.Played.Count(c => c.EndsWith("coins", StringComparison.Ordinal)));

        game.Tap(shop.BackButton);
        game.RunUntil(() => game.Engine.Scenes.ActiveScene == GameScene.Name && game.Find<LevelGenerator>() is { IsBuilt: true }, 5, "the level again");
        var e = game.Engine;
        Assert.Equal(Peach.Board!.Sky, e.MainCamera!.Background);
        Assert.Equal(Mint.Tube!.Body, e.Find("Hose")!.Require<MeshRenderer>().Material!.Color.WithAlpha(1f));
        Assert.Equal(Peach.Board.Plate, e.Find("Frame")!.Require<MeshRenderer>().Material!.Color);
        var confetti = e.Find("Finish Particle")!.Require<ParticleEffect>();
        Assert.Equal((Gold.Reveal!.Confetti, ConfettiShape.Star), (confetti.Colors, confetti.Shape));
        Assert.Equal(Gold.Reveal.Light, e.Find("Finish Light")!.Require<UIImage>().Color);
    }

    /// <summary>Whether <paramref name="t"/> lies under the object named <paramref name="name"/>.</summary>
    private static bool Under(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.Name == name)
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 960)]
    [InlineData(540, 540)]
    [InlineData(600, 600)]
    [InlineData(640, 640)]
    [InlineData(480, 480)]
    public void Every_text_of_the_shop_is_14_pixels_tall_or_more_and_every_part_is_on_screen_and_apart_in_every_window(int width, int height)
    {
        using var game = StartShopping(Save(300));
        var screen = (FixedScreen)game.Engine.Pointer.Screen;
        (screen.Width, screen.Height) = (width, height);
        game.Step();
        var size = new Vector2(width, height);
        var half = Canvas.ExtentFor(size) / 2f;
        var shop = game.Engine.FindAll<UIElement>().Where(u => u.GameObject.ActiveInHierarchy && Under(u.Transform, "Shop Screen")).ToList();
        Assert.Contains(shop, u => u is UIText { Text: "112,000" });
        foreach (var text in shop.OfType<UIText>().Where(t => t.Text.Length > 0))
        {
            float pixels = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * Canvas.ScaleFor(size);
            Assert.True(pixels >= 14f, $"'{text.Text}' ({text.GameObject.Name}) is {pixels:0.0} px tall");
        }
        foreach (var u in shop.Where(u => u.GameObject.Name != "Shop Focus"))
        {
            var (lo, hi) = (u.CanvasCenter - u.CanvasSize / 2f, u.CanvasCenter + u.CanvasSize / 2f);
            Assert.True(lo.X >= -half.X && lo.Y >= -half.Y && hi.X <= half.X && hi.Y <= half.Y, $"{u.GameObject.Name} from {lo} to {hi} is off the canvas ({half * 2f})");
        }
        // The preview, its button and the tiles never overlap.
        var frame = game.Engine.Find("Preview Frame")!.Require<UIImage>();
        var action = game.Get<ShopScreen>().ActionButton;
        foreach (var look in Looks.All)
        {
            var tile = game.Get<ShopScreen>().TileOf(look);
            foreach (var other in new UIElement[] { frame, action })
            {
                var d = Vector2.Abs(tile.CanvasCenter - other.CanvasCenter) - (tile.CanvasSize + other.CanvasSize) / 2f;
                Assert.True(d.X >= 0f || d.Y >= 0f, $"the {look.Name} tile overlaps {other.GameObject.Name}");
            }
        }
    }

    [Theory]
    [InlineData(540, 540, true)]
    [InlineData(600, 600, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(960, 540, false)]
    public void The_pointer_picks_every_tile_and_the_keys_lead_from_every_tile_and_button_to_every_other(int width, int height, bool compact)
    {
        using var game = StartShopping(Save(300));
        var screen = (FixedScreen)game.Engine.Pointer.Screen;
        (screen.Width, screen.Height) = (width, height);
        game.Step();
        var shop = game.Get<ShopScreen>();
        foreach (var look in Looks.All)
        {
            game.Tap(shop.TileOf(look));
            Assert.Equal(look, shop.Selected);
        }

        // Every direction from every tile and button: each one leads on to every other.
        game.PressKeys(k => k.MovePressed = new Vector2(0f, -1f));
        var items = shop.Focus.Items.ToList();
        Assert.Equal(2 + Looks.All.Length, items.Count);
        var next = new Dictionary<UIElement, List<UIElement>>();
        foreach (var item in items)
        {
            next[item] = new List<UIElement>();
            foreach (var way in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                shop.Focus.MoveTo(item);
                game.PressKeys(k => k.MovePressed = way);
                next[item].Add(shop.Focus.Focused!);
            }
        }
        // Up from any tile of the tubes' row is the action button, and up from it BACK, the way a player
        // heads for them: in a small square window the caption stands under BACK, elsewhere the preview
        // stands between them and BACK lies nearer the leftmost tiles than the button does.
        for (int i = 0; i < Looks.PerKind; i++)
        {
            var tile = shop.TileOf(Looks.Of(LookKind.Tube, i)!);
            Assert.True(shop.ActionButton == next[tile][2], $"{(compact ? "compact" : "laid out")}: up from {tile.GameObject.Name} is {next[tile][2].GameObject.Name}");
        }
        Assert.Same(shop.BackButton, next[shop.ActionButton][2]);
        foreach (var from in items)
        {
            var reached = new HashSet<UIElement> { from };
            var todo = new Queue<UIElement>(reached);
            while (todo.TryDequeue(out var at))
            {
                foreach (var to in next[at].Where(reached.Add))
                    todo.Enqueue(to);
            }
            var missed = items.Where(i => !reached.Contains(i)).Select(i => i.GameObject.Name);
            Assert.True(reached.Count == items.Count, $"from {from.GameObject.Name} the keys never reach {string.Join(", ", missed)}");
        }
    }

    /// <summary>The hose's materials as the scene draws them, by mesh: the neck, nozzle and mouth, the sleeve's lengths and its rings.</summary>
    private static Material[] HoseMaterials(Engine e)
    {
        var names = new[] { "Neck", "Nozzle", "Mouth", "Hose", "Hose 1", "Hose 2", "Hose Ring 0", "Hose Ring 3" };
        return names.Select(n => e.Find(n)!.Require<MeshRenderer>().Material!).ToArray();
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Looks_bought_and_worn_from_the_pause_panel_dress_the_level_in_progress_at_once_and_the_see_through_hose_stays_see_through(int width, int height)
    {
        var store = Save(1500);
        using var game = TestGame.Start(Fixtures.Levels(Steering.Solid(16, 16)), startup: false, level: 1, store: store,
            options: new GameSceneOptions { AcceptAnyPicture = true });
        var screen = (FixedScreen)game.Engine.Pointer.Screen;
        (screen.Width, screen.Height) = (width, height);
        game.Step();
        game.Call(() => game.Get<GameManager>().StartGame());
        game.Run(1.2);
        // A colour chosen: the hose stands over cubes of it and is drawn see-through.
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(0.5);
        var e = game.Engine;
        var hoseLook = game.Get<TubeController>().GameObject.Require<HoseLook>();
        Assert.Equal(HoseLook.SeeThroughAlpha, hoseLook.HoseOpacity, 3);
        var hose = HoseMaterials(e);
        var alphas = hose.Select(m => m.Color.A).ToArray();
        Assert.Contains(alphas, a => a < 0.2f);

        game.PressKeys(k => k.PausePressed = true);
        game.Tap(game.Button("Pause Shop Button"));
        var shop = game.Get<ShopScreen>();
        foreach (var look in new[] { Mint, Peach, Gold })
        {
            game.Tap(shop.TileOf(look));
            game.Tap(shop.ActionButton);
        }
        Assert.Equal(1500 - 120 - 800 - 400, store.GetInt(SaveKeys.Money));

        void AssertDressed(Look tube, Look board, Look reveal)
        {
            var t = tube.Tube!;
            var want = new[] { t.Body, t.Trim, t.Mouth, t.Body, t.Body, t.Body, t.Trim, t.Trim };
            // Each part in its new colour, as see-through as the hose look had made it.
            Assert.Equal(want.Zip(alphas, (c, a) => c.WithAlpha(a)), hose.Select(m => m.Color));
            Assert.Equal((board.Board!.Plate, board.Board.Sky), (e.Find("Frame")!.Require<MeshRenderer>().Material!.Color, e.MainCamera!.Background));
            foreach (var burst in new[] { "Stage Particle", "Finish Particle" })
            {
                var fx = e.Find(burst)!.Require<ParticleEffect>();
                Assert.Equal((reveal.Reveal!.Confetti, reveal.Reveal.Shape), (fx.Colors, fx.Shape));
            }
            Assert.Equal(reveal.Reveal!.Light, e.Find("Finish Light")!.Require<UIImage>().Color);
        }

        // Still under the shop's cover, the level already wears what was bought.
        AssertDressed(Mint, Peach, Gold);
        // Worn again from what is owned: the first tube and board come back as soon as they are worn.
        game.Tap(shop.TileOf(Looks.Starter(LookKind.Tube)));
        game.Tap(shop.ActionButton);
        game.Tap(shop.TileOf(Looks.Starter(LookKind.Board)));
        game.Tap(shop.ActionButton);
        AssertDressed(Looks.Starter(LookKind.Tube), Looks.Starter(LookKind.Board), Gold);

        // Back in play, the hose look fades the new colours as it did the old: opaque once nothing is behind it.
        game.PressKeys(k => k.BackPressed = true);
        game.PressKeys(k => k.BackPressed = true);
        Assert.False(game.Get<PausePanel>().IsOpen);
        while (game.Get<LevelGenerator>().CubesLeft(QuarterState.LeftBottom, 0) > 0)
            game.SuckOneTarget();
        game.Run(0.4);
        Assert.Equal(1f, hoseLook.HoseOpacity);
        Assert.Equal(Looks.Starter(LookKind.Tube).Tube!.Body, hose[0].Color);
        Assert.Equal(Looks.Starter(LookKind.Tube).Tube!.Body.WithAlpha(alphas[4] / HoseLook.SeeThroughAlpha), hose[4].Color);
    }

    [Fact]
    public void From_the_pause_panel_the_shop_covers_the_level_by_keys_and_the_money_shown_follows_a_purchase()
    {
        var store = Save(300);
        using var game = TestGame.Start(store: store);
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true } && game.Time() > 1.5, 5, "start menu");
        game.PressKeys(k => k.PausePressed = true);
        var pause = game.Get<PausePanel>();
        Assert.True(pause.IsOpen);
        game.Tap(game.Button("Pause Shop Button"));
        var shop = game.Get<ShopScreen>();
        Assert.True(shop.IsOpen);
        Assert.Equal(GameScene.Name, game.Engine.Scenes.ActiveScene);

        // The first key shows the focus on BACK; then the keys walk to the Candy tile, whose look the preview shows at once.
        var candy = Looks.Of(LookKind.Reveal, 1)!;
        var target = shop.TileOf(candy);
        game.PressKeys(k => k.MovePressed = new Vector2(0f, -1f));
        for (int i = 0; i < 20 && shop.Focus.Focused != target; i++)
        {
            var at = ((UIButton)shop.Focus.Focused).CanvasCenter;
            var d = target.CanvasCenter - at;
            game.PressKeys(k => k.MovePressed = MathF.Abs(d.Y) > 60f ? new Vector2(0f, MathF.Sign(d.Y)) : new Vector2(MathF.Sign(d.X), 0f));
        }
        Assert.Same(target, shop.Focus.Focused);
        Assert.Equal((candy, "BUY 200"), (shop.Selected, shop.ActionText));
        Assert.Equal(300, store.GetInt(SaveKeys.Money));
        // Confirm on the focused tile buys it.
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal((100, true), (store.GetInt(SaveKeys.Money), new Progress(store).Owns(candy)));
        Assert.Equal("100", game.Engine.Find("Money Text")!.Require<UIText>().Text);

        // Back, or Esc, closes the cover: the pause panel is there again, over the level as it was.
        game.PressKeys(k => k.BackPressed = true);
        Assert.False(shop.IsOpen);
        Assert.True(pause.IsOpen);
    }
}
