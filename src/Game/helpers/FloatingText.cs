using System.Numerics;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Rendering;

/// <summary>
/// Floating texts (damage numbers, experience, buff values): instances of a text template whose first child
/// holds the text (a <see cref="WorldText"/>) and whose animation controller, on the root or among its
/// children, has the trigger "start" (rise, pop and fade). Every instance is destroyed 2 s after creation.
/// </summary>
public static class FloatingText
{
    /// <summary>Seconds a floating text lives.</summary>
    public const float Lifetime = 2f;
    /// <summary>The trigger that plays a floating text's animation.</summary>
    public const string StartTrigger = "start";

    /// <summary>
    /// Instantiates <paramref name="template"/> at <paramref name="position"/> with no rotation, writes
    /// <paramref name="text"/> into its first child, plays "start" and schedules the destroy. Returns the
    /// instance, or null when no template is given.
    /// </summary>
    public static SceneObject? Spawn(Scene scene, Template? template, Vector3 position, string text)
    {
        if (template == null) return null;
        var obj = scene.Instantiate(template, position, Quaternion.Identity);
        SetText(obj, text);
        obj.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(StartTrigger);
        scene.Destroy(obj, Lifetime);
        return obj;
    }

    /// <summary>The text shown by a floating text instance (its first child's), or null when it has none.</summary>
    public static WorldText? TextOf(SceneObject obj) =>
        obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).SceneObject.GetComponent<WorldText>() : null;

    /// <summary>Writes <paramref name="text"/> into the instance's first child.</summary>
    public static void SetText(SceneObject obj, string text)
    {
        var label = TextOf(obj);
        if (label != null) label.Text = text;
    }
}
