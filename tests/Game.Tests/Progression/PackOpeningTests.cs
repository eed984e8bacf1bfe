using Kavo.Cards;
using LaneBrawler.Engine;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Progression;

/// <summary>Opening a pack in the real level scene: the cards lie face down and turn over one by one, a first
/// copy wears "NEW" and the copy that completes a level "LEVEL UP!", and a press hurries the rest.</summary>
public sealed class PackOpeningTests
{
    /// <summary>A pack of <paramref name="n"/> copies of the first card (no spread, at the first position).</summary>
    private static (GameWorld, CardsHandler, List<CardFlip>) OneCardPack(int n)
    {
        var g = CardCollectionTests.Level();
        var handler = CardCollectionTests.Cards(g);
        handler.cardsScrollBar!.GetComponentInParent<OverlayScreen>()!.Open();
        handler.randomRange = 0;
        handler.boughtCardPosition = 0;
        handler.BuyCards(n);
        g.Frames(1);
        var flips = handler.boughtCardHolder!.SceneObject.GetComponentsInChildren<CardFlip>(includeInactive: true).ToList();
        return (g, handler, flips);
    }

    [Fact]
    public void The_cards_lie_face_down_then_turn_over_one_by_one()
    {
        var (g, handler, flips) = OneCardPack(5);
        using (g)
        {
            Assert.Equal(5, flips.Count);
            Assert.All(flips, f => Assert.True(f.IsFaceDown));
            Assert.All(flips, f => Assert.True(f.back!.ActiveSelf));
            Assert.False(handler.boughtCardButton!.ActiveSelf);
            Assert.True(handler.skipRevealButton!.ActiveSelf);

            var seen = new List<int>();
            Assert.True(g.RunUntil(() =>
            {
                int up = flips.Count(f => !f.IsFaceDown);
                if (seen.Count == 0 || seen[^1] != up) seen.Add(up);
                return up == 5;
            }, 300));
            // One card at a time, in order.
            Assert.Equal([0, 1, 2, 3, 4, 5], seen);
            Assert.True(g.RunUntil(() => handler.boughtCardButton.ActiveSelf, 60));
            Assert.False(handler.skipRevealButton.ActiveSelf);
            g.Seconds(CardFlip.TurnSeconds + CardFlip.FlashSeconds);
            Assert.All(flips, f => Assert.False(f.back!.ActiveSelf));
            Assert.All(flips, f => Assert.Equal(1f, f.Transform.LocalScale.X));
        }
    }

    [Fact]
    public void Only_a_first_copy_is_new_and_the_copy_that_completes_a_level_shows_it()
    {
        var (g, handler, flips) = OneCardPack(5);
        using (g)
        {
            var card = handler.LastPack[0];
            Assert.True(card.IsLocked);
            int needed = card.NeededCount;
            Assert.InRange(needed, 1, 4);
            Assert.True(g.RunUntil(() => handler.boughtCardButton!.ActiveSelf, 300));
            g.Seconds(CardFlip.TurnSeconds);

            Assert.Equal([true, false, false, false, false], flips.Select(f => f.newBadge!.ActiveSelf));
            // The pack brings copies 1 to 5; copy number "needed" is the one that completes level 1.
            Assert.Equal(Enumerable.Range(1, 5).Select(copy => copy == needed), flips.Select(f => f.levelUpBadge!.ActiveSelf));
            Assert.Contains(g.Audio.Plays, p => p.Clip == AudioNames.LevelUp);
            Assert.True(g.Audio.Plays.Count(p => p.Clip == AudioNames.CardFlip || p.Clip == AudioNames.CardRare) >= 5);
        }
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("faceDownCard")]
    public void A_press_during_the_opening_turns_the_rest_over_at_once(string pressed)
    {
        var (g, handler, flips) = OneCardPack(25);
        using (g)
        {
            Assert.True(g.RunUntil(() => handler.RevealedCount >= 2, 120));
            Assert.True(handler.RevealedCount < 25);
            UIRect target = pressed == "skip"
                ? handler.skipRevealButton!.GetComponent<UIRect>()!
                : flips[handler.RevealedCount].GetComponent<UIRect>()!;
            // The press lands on the skip button, or on the back of the next card still face down.
            var expected = pressed == "skip" ? target.SceneObject : flips[handler.RevealedCount].back;
            Assert.Equal(expected, g.World.Ui.HitTest(target.ScreenRect.Center)?.SceneObject);
            var c = target.ScreenRect.Center;
            g.Host.Click(c.X, c.Y);
            g.Frames(2);
            Assert.Equal(25, handler.RevealedCount);
            Assert.All(flips, f => Assert.False(f.IsFaceDown));
            Assert.True(handler.boughtCardButton!.ActiveSelf);
            // The press hurried the pack: it opened no card's details.
            Assert.False(g.Find<CardPanel>().IsActive);
            // The cards still reach the collection when the pack is collected.
            CardCollectionTests.FinishReveal(g);
            Assert.Equal(25, handler.LastPack.Count);
            Assert.Equal(25, handler.LastPack[0].CardCount);
        }
    }
}
