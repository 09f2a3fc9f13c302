using System.Globalization;

namespace TidalCatch.Game;

/// <summary>What a sheet needs to know of the player; the page in docs uses a new player's.</summary>
public sealed record OddsContext(int LengthLevel = 0, int BasketLevel = 0, int OfflineLevel = 0)
{
    public static OddsContext FromPlayer()
    {
        var d = GameData.Instance;
        return new OddsContext(d.GetLengthLevel(), d.GetBasketLevel(), d.GetOffLineLevel());
    }
}

/// <summary>
/// The odds sheets of every prize the game draws itself, computed from the loaded tables through
/// the same draw objects the game draws with.
/// </summary>
public static class OddsSheets
{
    public const string Wheel = "wheel", Scratch = "scratch", Bottle = "bottle", DollarFish = "dollarfish",
        Float = "float", Buffs = "buffs", PrizeCenter = "prize", Bubbles = "bubbles", Raffle = "raffle";

    /// <summary>The sheets the game itself decides, in the order the page lists them.</summary>
    public static readonly string[] ClientKeys = [Wheel, Scratch, Bottle, DollarFish, Float, Buffs];
    /// <summary>The prizes the game server decides.</summary>
    public static readonly string[] ServerKeys = [PrizeCenter, Bubbles, Raffle];

    public const string ServerDecides = "The game server decides these prizes.";

    public static OddsSheet? Build(string key, OddsContext? context = null)
    {
        var ctx = context ?? new OddsContext();
        return key switch
        {
            Wheel => WheelSheet(),
            Scratch => ScratchSheet(),
            Bottle => BottleSheet(),
            DollarFish => DollarFishSheet(),
            Float => FloatSheet(ctx),
            Buffs => BuffSheet(),
            _ => null,
        };
    }

    public static List<OddsSheet> All(OddsContext? context = null)
    {
        var list = new List<OddsSheet>();
        foreach (var k in ClientKeys)
            if (Build(k, context) is { } s) list.Add(s);
        return list;
    }

    private static string Gold(int n) => n.ToString("N0", CultureInfo.InvariantCulture) + " gold";
    private static string Num(float n) => n.ToString("0.##", CultureInfo.InvariantCulture);
    private static double Share<T>(ThresholdDraw<T> d, long n) => d.Total == 0 ? 0 : n / (double)d.Total;

    private static OddsTable Distribution<T>(string caption, ThresholdDraw<T> draw, Func<T, string> label, Func<T, string?>? note = null,
        IEnumerable<T>? alsoShow = null)
    {
        // Outcomes with the same label are one line; outcomes the draw can never give still show, saying so.
        var order = new List<string>();
        var chance = new Dictionary<string, double>();
        var notes = new Dictionary<string, string?>();
        void Put(T o, double p)
        {
            string l = label(o);
            if (!chance.ContainsKey(l)) { order.Add(l); chance[l] = 0; notes[l] = note?.Invoke(o); }
            chance[l] += p;
        }
        foreach (var (o, n) in draw.Outcomes()) Put(o, Share(draw, n));
        if (alsoShow != null) foreach (var o in alsoShow) Put(o, 0);
        var labels = order.ToArray();
        var table = new OddsTable(caption) { Trial = (rnd, i) => label(draw.Draw(rnd)) == labels[i] ? 1 : 0 };
        foreach (var l in labels) table.Add(new OddsRow(l, chance[l], notes[l]));
        return table;
    }

    private static OddsSheet WheelSheet()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<TurntableConfig>();
        var weights = rows.Select(r => r.probability).ToArray();
        var draw = TurntableDraw.Slots(weights);
        int fallback = TurntableDraw.ToyFallbackGold(rows);
        string Label(int slot)
        {
            if (slot < 0 || slot >= rows.Length) return "slot " + slot;
            var r = rows[slot];
            return r.reward_type switch
            {
                1 => Gold(r.cout),
                2 => r.cout + " bait",
                3 => "a toy for the Album",
                4 => "a $" + r.cout + " bottle",
                _ => "slot " + slot,
            };
        }
        string? Note(int slot) =>
            slot == TurntableDraw.DollarSlot ? "only by the 3rd-spin rule below"
            : slot >= 0 && slot < rows.Length && rows[slot].reward_type == 3 ? "one you do not own yet; " + Gold(fallback) + " once you own every toy you can find"
            : null;
        var sheet = new OddsSheet(Wheel, "Map wheel")
        {
            Intro = "Each spin lands on one slot. Slots that can never come up are marked so.",
        };
        var table = Distribution("Each spin", draw, s => "slot " + s + ": " + Label(s), Note, Enumerable.Range(0, rows.Length));
        sheet.Tables.Add(table);
        sheet.Rules.Add("7 spins a day: the first 2 are free, the other 5 need a video.");
        if (rows.Length > TurntableDraw.DollarSlot)
            sheet.Rules.Add("Once per installation, the 3rd spin of a day pays slot " + TurntableDraw.DollarSlot + " (" + Label(TurntableDraw.DollarSlot)
                + ") instead of the draw, when the cash features are on.");
        sheet.Rules.Add("A toy is drawn evenly among the toys you have not found yet.");
        return sheet;
    }

    private static OddsSheet ScratchSheet()
    {
        var all = ConfigMgr.Instance.GetAllConfig<ScratchConfig>();
        string Prize(ScratchConfig? e) => e == null ? "no three of a kind (a price-tag card)"
            : e.type == 1 ? "$" + e.reward_num.ToString("0.00", CultureInfo.InvariantCulture) + " gift card" : Num(e.reward_num) + " diamonds";
        string Tag(ScratchConfig? e) => e == null ? "no tag" : e.type == 1 ? "a gift-card tag" : Num(e.reward_num) + " diamonds";
        var sheet = new OddsSheet(Scratch, "Scratch cards")
        {
            Intro = "Every card first tries for three of a kind; a card without one is a price-tag card, which draws two tags.",
        };
        sheet.Tables.Add(Distribution("Three of a kind (every card)", ScratchPanel.MainDraw(all, 0), Prize));
        sheet.Tables.Add(Distribution("Each price-tag draw, players from day " + (ScratchPanel.NewPlayerDays + 1),
            ScratchPanel.TableDraw(all, false, 0), Tag));
        sheet.Tables.Add(Distribution("Each price-tag draw, new players (day " + ScratchPanel.NewPlayerDays + " or less)",
            ScratchPanel.TableDraw(all, true, 0), Tag));
        sheet.Tables.Add(TagCard(ScratchPanel.TableDraw(all, false, 0), "A price-tag card, players from day " + (ScratchPanel.NewPlayerDays + 1)));
        sheet.Tables.Add(TagCard(ScratchPanel.TableDraw(all, true, 0), "A price-tag card, new players"));

        var bands = new (string Label, float Balance)[]
        {
            ("gift-card balance up to $20", 0), ("$20 – $40", 30), ("$40 – $50", 45), ("$50 – $70", 60),
            ("$70 – $80", 75), ("$80 – $90", 85), ("$90 – $98", 95),
        };
        var amounts = new OddsTable("Gift-card tag amount") { Cases = true, Trial = (rnd, i) => ScratchPanel.DollarAmount(bands[i].Balance, rnd) };
        foreach (var (label, y) in bands)
        {
            var (lo, hi) = ScratchPanel.DollarRange(y);
            amounts.Add(new OddsRow(label, 1) { Low = ScratchPanel.FormatFloat(lo), High = ScratchPanel.FormatFloat(hi), Unit = "$" });
        }
        sheet.Tables.Add(amounts);

        var rates = ScratchPanel.DoubleRates;
        sheet.Tables.Add(Distribution("Multiplier spin (a video, gift-card prizes)", ScratchPanel.MultiplierDraw,
            i => "x" + rates[i].ToString(CultureInfo.InvariantCulture)));
        sheet.Rules.Add("Above a $" + Num(ScratchPanel.DollarStop) + " gift-card balance no card carries a gift-card prize; diamond prizes still come.");
        sheet.Rules.Add("The spin after your first gift-card tag always gives x2.5.");
        sheet.Rules.Add("2 free cards a day (4 on the first day), 2 more for each video, up to " + GameData.Instance.ScratchTimes + " cards a day.");
        return sheet;
    }

    private static OddsTable TagCard(ThresholdDraw<ScratchConfig?> draw, string caption)
    {
        string Kind(ScratchConfig? first, ScratchConfig? second) => ScratchPanel.PriceTagCount(first, second) switch
        {
            0 => "no tag",
            2 => "two diamond tags",
            _ => first!.type == 1 ? "one gift-card tag" : "one diamond tag",
        };
        double dollar = 0, token = 0, none = 0;
        foreach (var (o, n) in draw.Outcomes())
        {
            double p = Share(draw, n);
            if (o == null) none += p;
            else if (o.type == 1) dollar += p;
            else token += p;
        }
        double secondToken = 0;
        foreach (var (o, n) in draw.Outcomes())
            if (o != null && o.type == 2) secondToken += Share(draw, n);
        string[] labels = ["no tag", "one gift-card tag", "one diamond tag", "two diamond tags"];
        double[] chances = [none, dollar, token * (1 - secondToken), token * secondToken];
        var table = new OddsTable(caption) { Trial = (rnd, i) => Kind(draw.Draw(rnd), draw.Draw(rnd)) == labels[i] ? 1 : 0 };
        for (int i = 0; i < labels.Length; i++) table.Add(new OddsRow(labels[i], chances[i]));
        return table;
    }

    private static OddsSheet BottleSheet()
    {
        var sheet = new OddsSheet(Bottle, "Dollar bottle")
        {
            Intro = "A bottle pays an amount drawn evenly from the range of its case (whole cents). A video doubles it.",
        };
        var row = ConfigMgr.Instance.GetConfig<DLProduceConfig>(BottlePanel.ProduceRow);
        if (row == null) return sheet;
        // Each case with the bottle count, login day and balance that select it.
        var cases = new List<(string Label, int D, bool FirstDone, int Login, float Balance)>
        {
            ("your very first bottle", 0, false, 1, 0),
            ("first bottle of login days 2 – 5; the 5th, 15th and 30th bottle of any day", 4, true, 9, 0),
            ("dollar balance below $40", 1, true, 9, 0),
        };
        for (int b = 40; b < 140; b += 20) cases.Add(("$" + b + " – $" + (b + 20), 1, true, 9, b));
        cases.Add(("$140 – $150", 1, true, 9, 140));
        cases.Add(("$150 – $170", 1, true, 9, 150));
        cases.Add(("$170 – $180", 1, true, 9, 170));
        cases.Add(("$180 – $190", 1, true, 9, 180));
        cases.Add(("$" + Num(BottlePanel.NoBottleBalance) + " and more", 1, true, 9, BottlePanel.NoBottleBalance));
        var table = new OddsTable("Amount by case")
        {
            Cases = true,
            Trial = (rnd, i) =>
            {
                var c = cases[i];
                var (lo, hi) = BottlePanel.CentsRange(row, c.D, c.FirstDone, c.Login, c.Balance);
                return rnd.RandInt(lo, hi) * 0.01;
            },
        };
        foreach (var c in cases)
        {
            var (lo, hi) = BottlePanel.CentsRange(row, c.D, c.FirstDone, c.Login, c.Balance);
            table.Add(new OddsRow(c.Label, 1) { Low = lo * 0.01, High = Math.Max(lo, hi - 1) * 0.01, Unit = "$" });
        }
        sheet.Tables.Add(table);
        sheet.Rules.Add("The first bottle of a player is collected plain (the guide); the later ones offer the video.");
        return sheet;
    }

    private static OddsSheet DollarFishSheet()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<DLProduceConfig>();
        var sheet = new OddsSheet(DollarFish, "Dollar fish")
        {
            Intro = "With the cash features on, every normal cast may place dollar fish in the deepest bands the line reaches.",
        };
        var bands = new (string Label, float Dollars)[]
        {
            ("balance up to $40", 0), ("$40 – $60", 50), ("$60 – $80", 70), ("$80 – $100", 90), ("$100 – $120", 110),
            ("$120 – $140", 130), ("$140 – $150", 145), ("$150 – $170", 160), ("$170 – $180", 175), ("$180 – $190", 185), ("$190 and more", 200),
        };
        foreach (var (caption, active, inter) in new[] { ("Chance on a cast", false, false), ("Chance on a cast, active player", true, false), ("Chance on a cast after an interstitial", false, true) })
        {
            var p = bands.Select(b => LineControl.DollarFishChance(rows, b.Dollars, active, inter, 0)).ToArray();
            var table = new OddsTable(caption) { Cases = true, Trial = (rnd, i) => rnd.RandFloat(0, 1) <= p[i] ? 1 : 0 };
            for (int i = 0; i < bands.Length; i++) table.Add(new OddsRow(bands[i].Label, p[i]));
            sheet.Tables.Add(table);
        }
        if (rows.Length >= 4)
        {
            var off = rows[3].offset;
            string F(int i) => i < off.Length ? "x" + off[i].ToString(CultureInfo.InvariantCulture) : "x0";
            sheet.Rules.Add("The chance is multiplied by " + F(0) + " for the first 10 bottles of a day, " + F(1) + " up to 20, " + F(2) + " up to 30 and " + F(3) + " beyond.");
        }
        sheet.Rules.Add("From a $" + Num(BottlePanel.NoBottleBalance) + " balance dollar fish still come, but their bottles pay nothing (see Dollar bottle).");
        sheet.Rules.Add("An active player is one who watched 3 videos in a row (checked every 5 settlements); the interstitial row applies to the cast after an interstitial.");
        sheet.Rules.Add("Guaranteed: the guided first dollar fish. The 2nd, 3rd and 4th bottle each come on one cast drawn in advance: "
            + "the 5th – 8th, 11th – 13th and 16th – 19th cast since the game was started (one missed comes again on the next cast); "
            + "while one of them is due no other dollar fish come. From the 5th bottle on the chance applies.");
        sheet.Rules.Add("Also guaranteed from then on: casts 5, 15 and 25 of play days 2 – 7, and casts 10 and 25 of play days 8 – 14, counting the casts since the game was started.");
        sheet.Tables.Add(Distribution("How many dollar fish a placement puts in", MapManager.DollarFishCount, n => n + " fish",
            n => n > 3 ? "fewer when the line reaches fewer bands" : null));
        sheet.Tables.Add(Distribution("A prop instead, on a cast without dollar fish", LineControl.PropDraw,
            p => p switch { 1 => "a scratch card", 2 => "a prize chip", _ => "nothing" }));
        sheet.Rules.Add("Props start once the scratch-card feature has been shown; the first scratch card comes by the 3rd cast, the first prize chip by the 5th.");
        return sheet;
    }

    private static OddsSheet FloatSheet(OddsContext ctx)
    {
        var sheet = new OddsSheet(Float, "Float bonus")
        {
            Intro = "The float brings one of two offers, each for a video.",
        };
        sheet.Tables.Add(Distribution("Which offer", LineControl.FloatKindDraw, k => k == 0 ? "a good-hook cast" : "gold"));
        var (first, second) = GoldHookPanel.OfferBounds(ctx.LengthLevel, ctx.BasketLevel, ctx.OfflineLevel);
        int lo = Math.Min(first, second), hi = Math.Max(first, second);
        // The first bound is the included end: towards the second, which is left out.
        if (first < second) hi -= 1;
        else if (first > second) lo += 1;
        var gold = new OddsTable("Gold offered at your upgrade levels (length " + ctx.LengthLevel + ", basket " + ctx.BasketLevel + ", offline " + ctx.OfflineLevel + ")")
        {
            Cases = true,
            Trial = (rnd, _) => rnd.RandInt(first, second),
        };
        gold.Add(new OddsRow("gold offer", 1) { Low = lo, High = hi });
        sheet.Tables.Add(gold);
        sheet.Rules.Add("The gold lies between the two cheaper of your next three upgrade prices.");
        sheet.Rules.Add("5 good-hook offers and 5 gold offers a day; when one kind is used up the float brings the other.");
        sheet.Rules.Add("A good-hook cast reaches 120 m and fills the sea with England's and France's fish.");
        return sheet;
    }

    private static OddsSheet BuffSheet()
    {
        var sheet = new OddsSheet(Buffs, "Cast buffs")
        {
            Intro = "Every normal cast rolls one buff for that cast.",
        };
        sheet.Tables.Add(Distribution("Each normal cast", LineControl.BuffDraw, b => b switch
        {
            0 => "double gold (+10 % fish gold)",
            1 => "longer line (one band deeper)",
            _ => "bigger basket (+3 fish)",
        }));
        sheet.Rules.Add("Good-hook casts roll no buff.");
        return sheet;
    }
}

/// <summary>The odds page of the repository (docs/odds.md), made from the loaded tables.</summary>
public static class OddsPage
{
    public static string Markdown()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("# Odds of the prizes\n\n");
        sb.Append("Written by `dotnet run --project tools/OddsSheet` from the shipped tables, by the same code the game draws with;\n");
        sb.Append("the game shows the same sheets behind the \"odds\" button of each screen. Do not edit by hand.\n");
        sb.Append("Chances are exact shares of the draw. Sheets that depend on your upgrades are shown for a new player.\n\n");
        foreach (var sheet in OddsSheets.All()) sb.Append(sheet.ToMarkdown());
        sb.Append("## Prize center, bubbles and raffle\n\n").Append(OddsSheets.ServerDecides)
            .Append(" The game shows the odds the server publishes at `odds`, when it publishes them; the game's own server's draws and\n")
            .Append("their default weights are in [server.md](server.md).\n");
        return sb.ToString();
    }
}
