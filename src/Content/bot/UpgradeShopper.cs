using Kavo.Cards;
using Kavo.Stats;

namespace LaneBrawler.Content.Bot;

/// <summary>
/// How the bot spends its coins on the level screen, as a player would: of everything it can pay that still
/// does something — the four upgrades (reach and punch speed stop at their caps), a level of a stat on the
/// Stats screen, a pack on the Cards screen — it buys the cheapest, ties going to the upgrades (power, hit
/// points, reach, speed), then the stats (Attack, Defence, Income), then the pack. A pack weighs as half its
/// price while an open slot waits for a card (a whole card's effect for the fight), else as twice it (copies
/// toward levels). Only a good or perfect
/// player looks into the Stats and Cards screens; a casual one buys upgrades. Whoever owns a card that sits
/// in no slot while a slot stands open equips it first. Every purchase is a trip of clicks on the buttons
/// where they are drawn (<see cref="ShoppingTrip"/>).
/// </summary>
public static class UpgradeShopper
{
    /// <summary>Upgrade ids in the order ties are broken: power, hit points, reach, speed.</summary>
    private static readonly int[] Preference = [3, 2, 0, 1];
    private static readonly string[] UpgradeNames = ["reach", "speed", "hp", "power"];

    /// <summary>Whether a player of this skill shops on the Stats and Cards screens too.</summary>
    public static bool UsesShops(BotSkill skill) => skill.BuysUpgrades && skill.Name != BotSkill.Casual.Name;

    /// <summary>The next trip to make on the level screen, or null when nothing useful can be paid.</summary>
    public static ShoppingTrip? Choose(InGameUI ui, PlayerBehaviour player, BotSkill skill)
    {
        var scene = ui.Scene;
        var wallet = CurrenciesHandler.GetInstance();
        bool shops = UsesShops(skill);
        var cards = shops ? scene.FindFirst<CardsHandler>(includeInactive: true) : null;
        if (cards != null && EquipTrip(scene, cards) is { } equip) return equip;

        ShoppingTrip? best = null;
        float bestPrice = float.MaxValue;
        foreach (int id in Preference)
        {
            if (!Useful(id, player)) continue;
            var row = ui.FindIncWithID(id);
            if (row?.addButton is not { Interactable: true } button || !button.SceneObject.ActiveInHierarchy || row.id != id) continue;
            float price = ui.PriceOf(id);
            if (price < bestPrice) (best, bestPrice) = (ShoppingTrip.Upgrade(button, UpgradeNames[id] + "+1"), price);
        }
        if (!shops) return best;

        var stats = scene.FindFirst<StatsHandler>(includeInactive: true);
        if (stats != null && scene.Find("StatsButton") is { } statsButton)
        {
            foreach (var unit in stats.stats)
            {
                if (!unit.CanBuy || !wallet.CanBuy(unit.price, stats.BuyCurrencyType) || unit.statUI?.holdButton is not { } hold) continue;
                if (unit.price < bestPrice)
                    (best, bestPrice) = (ShoppingTrip.Stat(statsButton, hold, unit.statType.ToString().ToLowerInvariant() + "+1"), unit.price);
            }
        }
        if (cards != null && scene.Find("CardsButton") is { } cardsButton && cards.purchaseButton1 is { } pack
            && wallet.CanBuy(cards.buyPrice1, cards.buyCurrencyType))
        {
            bool openSlot = cards.equipSlots.Exists(s => s.IsEmpty && !s.IsLocked);
            float weighed = cards.buyPrice1 * (openSlot ? 0.5f : 2f);
            if (weighed < bestPrice) best = ShoppingTrip.Pack(cardsButton, pack, cards, "pack of " + cards.buyAmount1);
        }
        return best;
    }

    /// <summary>Grid places a player sees at once when the Cards screen opens (the first rows).</summary>
    private const int SeenAtOnce = 6;

    /// <summary>A trip that puts an owned card that sits in no slot into an empty open slot: the rarest of
    /// those among the first places of the grid (where bought cards come to the top), else the first one.</summary>
    private static ShoppingTrip? EquipTrip(Scene scene, CardsHandler cards)
    {
        var slot = cards.equipSlots.Find(s => s.IsEmpty && !s.IsLocked);
        if (slot == null || scene.Find("CardsButton") is not { } cardsButton || cards.spawnedCardHolderOnUI is not { } grid) return null;
        Card? pick = null;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var card = grid.GetChild(i).SceneObject.GetComponent<CardBehaviour>()?.Card;
            if (card is null || card.IsLocked || cards.equipSlots.Exists(s => s.Card == card)) continue;
            if (pick is null) pick = card;
            else if (i < SeenAtOnce && card.Rarity > pick.Rarity) pick = card;
            if (i >= SeenAtOnce) break;
        }
        return pick is null ? null : ShoppingTrip.Equip(cardsButton, cards, pick, slot, "equip " + pick.Name);
    }

    private static bool Useful(int id, PlayerBehaviour player) => id switch
    {
        0 => player._attackRange < player.maxRange - 1e-3f,
        1 => player._attackSpeed < player.maxSpeed - 1e-3f,
        _ => true,
    };
}

/// <summary>
/// One errand on the level screen: a few clicks in order, each on a button once it is drawn and takes the
/// click (a screen opening, a pack being revealed). The clicks are paced in real time, since the Stats and
/// Cards screens pause the game. A trip that cannot go on (a button that never comes) closes what it opened
/// with Esc and ends, as a player would give up.
/// </summary>
public sealed class ShoppingTrip
{
    /// <summary>Real seconds between two clicks of a trip.</summary>
    public const float StepSeconds = 0.3f;
    /// <summary>Real seconds a trip waits for its next button before it gives up.</summary>
    public const float PatienceSeconds = 8f;

    private readonly List<Func<UIRect?>> _steps;
    private int _next;
    private double _readyAt = double.NegativeInfinity;
    private double _giveUpAt = double.NaN;
    private int _escapes;

    private ShoppingTrip(string what, List<Func<UIRect?>> steps)
    {
        What = what;
        _steps = steps;
    }

    /// <summary>What the trip buys or does ("power+1", "attack+1", "pack of 5", "equip Frost Jab").</summary>
    public string What { get; }
    /// <summary>Whether it clicked its last button (false for one that gave up).</summary>
    public bool Completed { get; private set; }

    public static ShoppingTrip Upgrade(UIButton button, string what) => new(what, [() => Rect(button)]);

    public static ShoppingTrip Stat(SceneObject statsButton, HoldButton price, string what) => new(what,
    [
        () => statsButton.GetComponent<UIRect>(),
        () => price.interactable ? price.GetComponent<UIRect>() : null,
        () => CloseOf(price.SceneObject),
    ]);

    public static ShoppingTrip Pack(SceneObject cardsButton, UIButton pack, CardsHandler cards, string what) => new(what,
    [
        () => cardsButton.GetComponent<UIRect>(),
        () => Rect(pack),
        // The reveal ends with the panel's collect button.
        () => cards.boughtCardButton is { ActiveInHierarchy: true } collect ? collect.GetComponent<UIRect>() : null,
        () => cards.boughtCardPanelActive ? null : CloseOf(pack.SceneObject),
    ]);

    public static ShoppingTrip Equip(SceneObject cardsButton, CardsHandler cards, Card card, CardsHandler.EquipSlot slot, string what) => new(what,
    [
        () => cardsButton.GetComponent<UIRect>(),
        () => cards.spawnedCards.Find(v => v.Card == card)?.GetComponent<UIRect>(),
        () => CardPanel.GetInstance() is { IsActive: true, equipButton: { } equip } ? Rect(equip) : null,
        () => CardsHandler.IsEquipping ? slot.icon?.GetComponentInParent<UIButton>()?.GetComponent<UIRect>() : null,
        () => CardsHandler.IsEquipping ? null : CloseOf(cards.spawnedCardHolderOnUI?.SceneObject),
    ]);

    private static UIRect? Rect(UIButton button) =>
        button.Interactable && button.SceneObject.ActiveInHierarchy ? button.GetComponent<UIRect>() : null;

    /// <summary>The close button of the screen that holds <paramref name="inside"/>.</summary>
    private static UIRect? CloseOf(SceneObject? inside)
    {
        var screen = inside?.GetComponentInParent<OverlayScreen>();
        var close = screen?.root?.Transform.Find("CloseButton") ?? screen?.Transform.Find("CloseButton");
        return close?.SceneObject.GetComponent<UIRect>();
    }

    /// <summary>One frame of the trip: clicks the next button when it is there and the pause since the last
    /// click has passed. False once the trip is over.</summary>
    public bool Step(World world)
    {
        double now = world.Time.RealTimeExact;
        if (double.IsNaN(_giveUpAt)) _giveUpAt = now + PatienceSeconds;
        if (_next >= _steps.Count) return false;
        if (now < _readyAt) return true;
        if (now > _giveUpAt) return GiveUp(world, now);
        var rect = _steps[_next]();
        if (rect == null || !rect.IsLaidOut || !rect.SceneObject.ActiveInHierarchy) return true;
        var at = rect.ScreenRect.Center;
        // Only a button the click would reach: nothing drawn over it.
        var hit = world.Ui.HitTest(at);
        if (hit == null || !IsWithin(hit.Transform, rect.Transform)) return true;
        world.Input.Click(at);
        _next++;
        _readyAt = now + StepSeconds;
        _giveUpAt = now + PatienceSeconds;
        if (_next < _steps.Count) return true;
        Completed = true;
        return false;
    }

    /// <summary>Esc closes an open card or screen; twice is enough for any errand.</summary>
    private bool GiveUp(World world, double now)
    {
        if (!OverlayScreen.AnyOpen || _escapes >= 3)
        {
            _next = _steps.Count;
            return false;
        }
        world.Input.PressKey(Key.Escape);
        _escapes++;
        _readyAt = now + StepSeconds;
        return true;
    }

    private static bool IsWithin(Transform hit, Transform target)
    {
        for (var t = hit; t != null; t = t.Parent)
            if (t == target) return true;
        return false;
    }
}
