/*
 * Gives the process-wide ComponentTypes its starting entries: its constructor passes this list to
 * Add when it has no parent registry.
 */
namespace Pelloran.Engine;

/// <summary>The engine's component types, known to every world by their simple and full names.</summary>
public static class EngineComponents
{
    /// <summary>
    /// Register checks each entry as it is added: a type must be a concrete, non-generic Component
    /// whose simple name no other type here has, or building the process registry throws.
    /// </summary>
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AnimationPlayer), typeof(AudioPlayer), typeof(BoxTapTarget), typeof(Button), typeof(Camera),
        typeof(Canvas), typeof(CanvasScaler), typeof(ContentSizeFitter), typeof(Dropdown), typeof(EventSystem),
        typeof(GridLayoutGroup), typeof(HorizontalLayoutGroup), typeof(InputField), typeof(LayoutElement),
        typeof(RawImage), typeof(RectMask), typeof(RectTransform), typeof(ScreenLabel), typeof(ScreenPanel),
        typeof(ScreenSprite), typeof(ScreenText), typeof(ScrollRect), typeof(Selectable), typeof(SkeletonAnimation),
        typeof(SkeletonGraphic), typeof(Slider), typeof(SpriteRenderer), typeof(Toggle), typeof(ToggleGroup),
        typeof(Transform), typeof(TweenRunner), typeof(UIImage), typeof(UIText), typeof(VerticalLayoutGroup),
        typeof(VideoPlayer),
    ];
}
