// The content's UI vocabulary (Image, Label, Button, the palette) is used by most scene files.
global using static LaneBrawler.Content.UiKit;
