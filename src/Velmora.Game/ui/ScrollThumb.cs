using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.ui;

/// <summary>
/// The thin bar beside a scrolled area: hidden while all of the area's content is in view, else a track as tall as
/// the area with a thumb as long as the share in view, where the view is.
/// </summary>
public sealed class ScrollThumb : Component
{
    public ScrollArea? Area;
    public GameObject? Track;
    public UiRect? Thumb;

    protected override void LateUpdate()
    {
        if (Area == null || Track == null || Thumb == null) return;
        bool show = Area.CanScroll && Area.IsActiveAndEnabled;
        if (Track.ActiveSelf != show) Track.SetActive(show);
        if (!show) return;
        float view = Area.ViewHeight;
        float share = Math.Clamp(view / MathF.Max(1f, view + Area.MaxOffset), 0.1f, 1f);
        float at = Area.MaxOffset > 0 ? Area.Offset / Area.MaxOffset : 0;
        Thumb.AnchorMin = new Vector2(0, at * (1 - share));
        Thumb.AnchorMax = new Vector2(1, at * (1 - share) + share);
        Thumb.OffsetMin = Vector2.Zero;
        Thumb.OffsetMax = Vector2.Zero;
    }
}
