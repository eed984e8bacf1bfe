namespace Kavo.Stats;

public sealed partial class StatsHandler
{
    /// <summary>
    /// One row's logic: which stat it sells, how it writes the effect, its price and the purchases made through
    /// it since the scene loaded. The price rises by <see cref="offset"/> with every level of the stat, so it
    /// follows the saved level across reloads: the authored price is the first level's.
    /// </summary>
    public sealed class StatUnit
    {
        /// <summary>This unit's index in the handler's list; a purchase upgrades the unit at this index.</summary>
        public int id;
        public StatTypes statType;
        public Stat? stat;
        public int level;
        public string prefix = "";
        public string suffix = "";
        /// <summary>Factor applied to effect values before display (100 shows 0.54 as 54).</summary>
        public float UITextMultiplier = 1f;
        /// <summary>Added to the price with each level; also to effect values after the factor in rows
        /// without <see cref="words"/>.</summary>
        public float offset;
        public bool isUsingUnitText;
        /// <summary>What the effect does, in the player's words after its number ("punch damage", "damage
        /// taken", "coins"); empty for a row that only shows numbers.</summary>
        public string words = "";
        public StatUI? statUI;
        public float price;

        private StatsHandler? _handler;

        public StatUnit() { }

        public StatUnit(Stat stat, StatUI statUI)
        {
            this.stat = stat;
            this.statUI = statUI;
            statType = stat.StatType;
            statUI.Init(stat);
        }

        public StatTypes StatType => statType;

        /// <summary>While purchases through this unit are below the stat's maximum, and the saved level is
        /// too (a shop reopened after a reload must not sell levels past the maximum). Money is not considered.</summary>
        public bool CanBuy => stat != null && level < stat.MaxLevel && !stat.IsMaxedOut;

        public float GetEffect() => stat?.GetEffect() ?? 0f;

        public static implicit operator Stat?(StatUnit unit) => unit.stat;

        /// <summary>Finds and loads the stat in the scene's shop, listens to the row's button and fills the row's
        /// fixed texts.</summary>
        public void Init()
        {
            _handler = StatsHandler.GetInstance();
            stat = _handler?.statsDB.GetStat(statType);
            if (stat == null || statUI == null) return;
            stat.Init();
            price += offset * stat.Level;
            statUI.onPurchased.AddListener(Buy);
            statUI.Init(stat);
            Describe();
        }

        public void UpdatePurchaseUI() => statUI?.UpdateUI(price, CanBuy);

        /// <summary>Writes the effect of <paramref name="stat"/> now and after the next level into the row.</summary>
        public void SetText(Stat? stat)
        {
            if (stat == null || statUI == null) return;
            stat.GetEffectValues(out float from, out float to);
            statUI.SetFromToTexts(Format(from), Format(to));
            if (stat == this.stat) Describe();
        }

        /// <summary>The effect of <paramref name="value"/> in the player's words: "+12 % punch damage".</summary>
        public string Words(float value) => Format(value) + " " + words;

        /// <summary>A row with words says what the stat does now, or what its first level will do.</summary>
        private void Describe()
        {
            if (words.Length == 0 || stat == null || statUI?.descriptionText is not { } text) return;
            text.Text = stat.Level == 0 ? "Next level: " + Words(stat.EffectAt(1)) : "Now: " + Words(stat.GetEffect());
        }

        public string Format(float value)
        {
            if (words.Length > 0)
            {
                string shownWords = (value * UITextMultiplier).ToString("0.#", CultureInfo.InvariantCulture);
                // No effect reads "0 %", not "−0 %" or "+0 %"; a multiplier keeps its sign ("×1").
                bool signed = prefix is "+" or "-" or "\u2212";
                return (signed && shownWords is "0" or "-0" ? "" : prefix) + (shownWords == "-0" ? "0" : shownWords) + suffix;
            }
            float shown = value * UITextMultiplier + offset;
            string number = isUsingUnitText ? shown.ToUnitString() ?? "" : shown.ToString("F1", CultureInfo.InvariantCulture);
            return prefix + number + suffix;
        }

        /// <summary>
        /// One purchase: spends the price, raises the price by <see cref="offset"/>, upgrades and saves the stat
        /// (the payment and the level in one transaction).
        /// The button's enabled state is the usual guard; a call that comes anyway when the wallet is short (a
        /// held button outrunning the refresh) only refreshes the row, so the wallet never goes below zero.
        /// </summary>
        public void Buy()
        {
            if (stat == null || statUI == null || _handler == null) return;
            var wallet = CurrenciesHandler.GetInstance();
            if (!CanBuy || !wallet.CanBuy(price, _handler.BuyCurrencyType))
            {
                UpdatePurchaseUI();
                return;
            }
            level = Math.Min(level + 1, stat.MaxLevel);
            statUI.OnPurchasedSucceeded();
            SaveLoadManager.Atomically(() =>
            {
                wallet.UpdateCurrency(-(long)price, _handler.BuyCurrencyType, false, false);
                price += offset;
                _handler.UpgradeStat(id);
            });
            UpdatePurchaseUI();
        }
    }
}
