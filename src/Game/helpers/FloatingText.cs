/// <summary>
/// Floating texts (damage numbers, experience, buff values): instances of a text template whose first child
/// holds the text (a <see cref="WorldText"/>) and whose animation controller, on the root or among its
/// children, has the trigger "start" (rise, pop and fade). Every instance shows for 2 s; then it is put away
/// and the next floating text of the same template reuses it.
/// </summary>
public static class FloatingText
{
    /// <summary>Seconds a floating text lives.</summary>
    public const float Lifetime = 2f;
    /// <summary>The trigger that plays a floating text's animation.</summary>
    public const string StartTrigger = "start";

    /// <summary>
    /// An instance of <paramref name="template"/> at <paramref name="position"/> with no rotation (a put-away
    /// one when there is one) showing <paramref name="text"/> in its first child, playing "start" and put away
    /// after <see cref="Lifetime"/>. Returns the instance, or null when no template is given.
    /// </summary>
    public static SceneObject? Spawn(Scene scene, Template? template, Vector3 position, string text)
    {
        if (template == null) return null;
        var obj = scene.Reuse(template, position, Quaternion.Identity);
        SetText(obj, text);
        var animator = obj.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null)
        {
            animator.Rebind();
            animator.SetTrigger(StartTrigger);
        }
        scene.Recycle(obj, Lifetime);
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
