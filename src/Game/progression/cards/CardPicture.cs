namespace Kavo.Cards;

/// <summary>
/// Draws a <see cref="CardArt"/> with three parts made by the scene: a disc in the backdrop colour, and the
/// card's symbol as a font glyph or as a named icon in the ink colour. Showing nothing leaves the parts
/// fully transparent (an empty equip slot).
/// </summary>
public sealed class CardPicture : Component
{
    public UIImage? backdrop;
    public UIText? glyph;
    public UIImage? icon;

    /// <summary>The picture shown, or null while transparent.</summary>
    public CardArt? Art { get; private set; }

    public void Show(CardArt? art)
    {
        Art = art;
        if (backdrop != null) backdrop.Color = art?.Backdrop ?? Color.Clear;
        if (glyph != null)
        {
            glyph.Text = art?.Glyph ?? "";
            glyph.Color = art?.Ink ?? Color.Clear;
        }
        if (icon != null)
        {
            icon.Icon = art?.Icon;
            icon.Color = art is { Icon.Length: > 0 } ? art.Ink : Color.Clear;
        }
    }
}
