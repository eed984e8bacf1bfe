using LaneBrawler.Engine.UI;

namespace LaneBrawler.Content.Bot;

/// <summary>
/// How the bot spends its coins on the level screen, as a player would: the cheapest upgrade it can pay that
/// still does something (reach and punch speed stop at their caps), ties going to power, then hit points,
/// reach and speed. It buys by clicking the button where it is drawn.
/// </summary>
public static class UpgradeShopper
{
    /// <summary>Upgrade ids in the order ties are broken: power, hit points, reach, speed.</summary>
    private static readonly int[] Preference = [3, 2, 0, 1];

    /// <summary>The button of the upgrade to buy now, or null when nothing useful can be paid.</summary>
    public static UIButton? Choose(InGameUI ui, PlayerBehaviour player)
    {
        UIButton? best = null;
        int bestPrice = int.MaxValue;
        foreach (int id in Preference)
        {
            if (!Useful(id, player)) continue;
            var row = ui.FindIncWithID(id);
            if (row?.addButton is not { Interactable: true } button || !button.SceneObject.ActiveInHierarchy || row.id != id) continue;
            int price = ui.PriceOf(id);
            if (price < bestPrice)
            {
                best = button;
                bestPrice = price;
            }
        }
        return best;
    }

    private static bool Useful(int id, PlayerBehaviour player) => id switch
    {
        0 => player._attackRange < player.maxRange - 1e-3f,
        1 => player._attackSpeed < player.maxSpeed - 1e-3f,
        _ => true,
    };
}
