namespace LumenTide.Platform.Tweening;

/// <summary>How a tween's target maps to the scene object whose destruction ends it.</summary>
internal static class TweenTargets
{
    public static SceneObject? SceneObjectOf(object? target) => target switch
    {
        SceneObject o => o,
        SceneTransform t => t.SceneObject,
        Component { IsAttached: true } c => c.SceneObject,
        _ => null,
    };

    /// <summary>True when <paramref name="tween"/> counts as a tween of <paramref name="query"/>: of the same scene object, or of the very same plain object.</summary>
    public static bool Matches(Tween tween, object query)
    {
        var obj = SceneObjectOf(query);
        return obj != null ? tween.TargetObject == obj : ReferenceEquals(tween.Target, query);
    }
}
