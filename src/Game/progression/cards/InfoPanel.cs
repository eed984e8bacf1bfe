namespace Kavo.Cards;

/// <summary>A general message panel with a title, a text and a "Level from → Level to" line; the collection
/// uses entry 1 to announce a new purchase level.</summary>
public sealed class InfoPanel : Component
{
    /// <summary>One message: its title and text.</summary>
    public sealed record Info(string label, string description);


    // ---- authored ----
    public List<Info> infos = new();
    public SceneObject? panel;
    public UIText? labelText;
    public UIText? descriptionText;
    public UIText? levelFromText;
    public UIText? levelToText;

    /// <summary>Kept for the tutorial's sake; nothing reads it.</summary>
    public bool ByPassTutorialLimitation { get; set; }

    /// <summary>The scene's first information panel, inactive ones included, kept once found.</summary>
    public static InfoPanel? GetInstance() => SceneInstance.Find<InfoPanel>();

    public void ShowPanel(int i, int from, int to)
    {
        if (i >= 0 && i < infos.Count)
        {
            if (labelText != null) labelText.Text = infos[i].label;
            if (descriptionText != null) descriptionText.Text = infos[i].description;
        }
        if (levelFromText != null) levelFromText.Text = $"Level {from}";
        if (levelToText != null) levelToText.Text = $"Level {to}";
        panel?.SetActive(true);
    }

    public void OnTutorialStarted() => panel?.SetActive(false);

    /// <summary>The panel's close button.</summary>
    public void Close() => panel?.SetActive(false);
}
