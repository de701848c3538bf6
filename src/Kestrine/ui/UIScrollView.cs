/*
 * Awake finds the two children, adds a ScrollRect to the mask and a UIScrollContent to the
 * content, and subscribes to the latter's size event. Each report runs OnContentSizeChange, which
 * compares content with view per axis and switches scrolling on or off. If a child is missing or
 * has no RectTransform, setup stops with a logged error and scrollRect stays null.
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
    private RectTransform? _viewRect;
    private ScrollRect? _scrollRect;
    private UIScrollContent? _content;
    private RectTransform? _contentRect;

    public ScrollRect? scrollRect => _scrollRect;

    protected override void Awake()
    {
        Transform? mask = transform.Find("mask");
        Transform? content = transform.Find("mask/content");
        if (mask is not RectTransform view || content is not RectTransform contentRect)
        {
            Util.LogError("UIScrollView on '" + name + "' needs the children mask and mask/content");
            return;
        }
        _viewRect = view;
        _scrollRect = mask.sceneObject.AddComponent<ScrollRect>();
        // Both directions start off; OnContentSizeChange turns one on when the content outgrows
        // the view.
        _scrollRect.vertical = false;
        _scrollRect.horizontal = false;
        _scrollRect.decelerationRate = 0.1f;
        _contentRect = contentRect;
        _scrollRect.content = contentRect;
        _content = content.sceneObject.AddComponent<UIScrollContent>();
        _content.onSizeChange.AddListener(OnContentSizeChange);
    }

    protected override void OnDestroy()
    {
        // _content is null when Awake stopped early, and then there is no listener to remove.
        _content?.onSizeChange.RemoveListener(OnContentSizeChange);
        base.OnDestroy();
    }

    private void OnContentSizeChange()
    {
        if (_scrollRect == null || _viewRect == null || _contentRect == null)
            return;
        // The test is strict: content 500 high in a view of 300 scrolls, 300 in 300 does not.
        if (_contentRect.sizeDelta.Y > _viewRect.sizeDelta.Y)
        {
            _scrollRect.vertical = true;
        }
        else
        {
            _scrollRect.verticalNormalizedPosition = 1f;
            _scrollRect.vertical = false;
        }
        if (_contentRect.sizeDelta.X > _viewRect.sizeDelta.X)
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
