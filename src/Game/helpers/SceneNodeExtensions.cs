namespace Kavo.Helpers;

public static class SceneNodeExtensions
{
    /// <summary>
    /// Removes children until <paramref name="remainingChildCount"/> are left, taking the first one each time
    /// when <paramref name="fromTop"/>, else the last. Each is detached at once (so the loop ends even though a
    /// deferred destroy leaves it alive until the frame ends) and destroyed now when
    /// <paramref name="clearImmidiate"/>, else at the end of the frame.
    /// </summary>
    public static void ClearChildren(this Transform t, int remainingChildCount = 0, bool fromTop = true, bool clearImmidiate = false)
    {
        while (t.ChildCount > Math.Max(0, remainingChildCount))
        {
            var child = t.GetChild(fromTop ? 0 : t.ChildCount - 1);
            child.SetParent(null, keepWorld: false);
            if (clearImmidiate) child.SceneObject.Scene.DestroyImmediate(child.SceneObject);
            else child.SceneObject.Scene.Destroy(child.SceneObject);
        }
    }
}
