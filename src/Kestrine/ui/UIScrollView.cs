/*
 * Builds a scroll area at Awake by attaching a ScrollView to the mask and a UIScrollContent to the
 * content. The latter reports size changes, and each report compares content with view and
 * switches the two directions separately. If a child is missing, Awake logs an error and the
 * fields stay null, which the later methods check for.
 */
using Engine;
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>
/// Turns the children "mask" and "mask/content" into a scroll area and scrolls each direction only while the
/// content is larger than the view in it.
/// </summary>
public class UIScrollView : Behaviour
{
    private LayoutRect? _viewRect;
    private ScrollView? _scrollRect;
    private UIScrollContent? _content;
    private LayoutRect? _contentRect;

    public ScrollView? scrollRect => _scrollRect;

    protected override void Awake()
    {
        Transform? mask = transform.Find("mask");
        Transform? content = transform.Find("mask/content");
        if (mask is not LayoutRect view || content is not LayoutRect contentRect)
        {
            Util.LogError("UIScrollView on '" + name + "' needs the children mask and mask/content");
            return;
        }
        _viewRect = view;
        _scrollRect = mask.sceneObject.AttachComponent<ScrollView>();
        // Both directions start locked; only a size report from the content can unlock them.
        _scrollRect.vertical = false;
        _scrollRect.horizontal = false;
        _scrollRect.decelerationRate = 0.1f;
        _contentRect = contentRect;
        _scrollRect.content = contentRect;
        _content = content.sceneObject.AttachComponent<UIScrollContent>();
        _content.onSizeChange.AddListener(OnContentSizeChange);
    }

    protected override void OnDestroy()
    {
        // Null when Awake stopped early, so there is nothing to unsubscribe.
        _content?.onSizeChange.RemoveListener(OnContentSizeChange);
        base.OnDestroy();
    }

    private void OnContentSizeChange()
    {
        if (_scrollRect == null || _viewRect == null || _contentRect == null)
            return;
        // Strictly larger: content 300 high in a view 300 high does not scroll, while 301 does.
        // Otherwise the position is reset as well, so an earlier scroll offset does not remain.
        if (_contentRect.sizeOffset.Y > _viewRect.sizeOffset.Y)
        {
            _scrollRect.vertical = true;
        }
        else
        {
            _scrollRect.verticalNormalizedPosition = 1f;
            _scrollRect.vertical = false;
        }
        if (_contentRect.sizeOffset.X > _viewRect.sizeOffset.X)
        {
            _scrollRect.horizontal = true;
        }
        else
        {
            _scrollRect.horizontalNormalizedPosition = 1f;
            _scrollRect.horizontal = false;
        }
    }
}
