namespace Kavo.Cards;

/// <summary>
/// A card's picture, drawn by the views from shapes: a <see cref="Glyph"/> (a symbol of the game's font) or,
/// when it is empty, one of the backend's named <see cref="Icon"/>s, in <see cref="Ink"/> on a disc of
/// <see cref="Backdrop"/>. Each card of the database has its own symbol and colours.
/// </summary>
public sealed record CardArt(string Glyph, string Icon, Color Ink, Color Backdrop)
{
    public static readonly CardArt Blank = new("?", "", Color.White, Color.Grey);
}
