namespace Kavo.Cards;

public sealed partial class CardsHandler
{
    /// <summary>
    /// One equip slot: locked until the level number passes its <see cref="unlockStage"/> (it unlocks at level
    /// <see cref="unlockStage"/> + 1, the level its hint names), holds at most one card and shows its picture,
    /// rarity background and level.
    /// </summary>
    public sealed class EquipSlot
    {
        // ---- authored ----
        public CardPicture? icon;
        public SceneObject? lockCover;
        public Animator? anim;
        public List<SceneObject> bgs = new();
        public UIText? lockedText;
        public UIText? levelText;
        public int unlockStage;

        // ---- code ----
        public bool isLocked;
        public bool isEmpty = true;
        public bool isShaking;
        private Card? _card;
        private CardsHandler? _cardHandler;
        private CardsHandler? _owner;

        public bool IsLocked => isLocked;
        public bool IsEmpty => isEmpty;
        public int CardID => _card?.ID ?? -1;
        public Card? Card => _card;

        public static implicit operator Card?(EquipSlot slot) => slot._card;

        /// <summary>The collection whose routines run this slot's delayed animation switch.</summary>
        internal void Bind(CardsHandler owner) => _owner = owner;

        public void SetLocked()
        {
            if (lockedText != null) lockedText.Text = $"Unlocks at {unlockStage + 1}";
            isLocked = SaveLoadManager.GetFakeLevel() <= unlockStage;
            lockCover?.SetActive(isLocked);
        }

        public void EquipCard(Card? card, CardsHandler cardsHandler, bool fromStart, bool ignoreAnim)
        {
            if (card is null || isLocked) return;
            if (_card is not null) UnequipCard();
            _card = card;
            isEmpty = false;
            card.IsEquipped = true;
            _cardHandler = cardsHandler;
            cardsHandler.RaiseCardChanged();
            icon?.Show(card.Icon);
            ShowBackground((int)card.Rarity);
            if (!ignoreAnim) anim?.SetTrigger("idle");
            levelText?.Transform.Parent?.SceneObject.SetActive(true);
            UpdateUI();
        }

        public void UnequipCard()
        {
            if (_card is not null) _card.IsEquipped = false;
            _card = null;
            isEmpty = true;
            icon?.Show(null);
            ShowBackground(-1);
            _cardHandler?.RaiseCardChanged();
            levelText?.Transform.Parent?.SceneObject.SetActive(false);
        }

        public void UpdateUI()
        {
            if (_card is not null && levelText != null) levelText.Text = $"Level {_card.Level + 1}";
        }

        /// <summary>Starts or stops the wobble of an unlocked slot; the slots start a little apart.</summary>
        public void Shake(bool enable)
        {
            if (isLocked) return;
            isShaking = enable;
            if (!enable)
            {
                anim?.SetTrigger("idle");
                return;
            }
            if (anim == null) return;
            anim.Enabled = false;
            if (_owner != null) anim.SetEnabledDelayed(true, _owner, _owner.Random.Range(0f, 0.1f));
            else anim.Enabled = true;
            anim.SetTrigger("shake");
        }

        public void TriggerRemind() => anim?.SetTrigger("reminder");

        private void ShowBackground(int rarity)
        {
            for (int i = 0; i < bgs.Count; i++) bgs[i].SetActive(i == rarity);
        }
    }
}
