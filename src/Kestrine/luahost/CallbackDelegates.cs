using Engine;

namespace Kestrine;

// Callback kinds scripts can hand to the host, for the notifications the engine declares no delegate of its
// own for. Each is registered in the export list (HostBinding.cs at the root) with a constructor function in the module of the engine type
// it belongs to (e.g. Engine.Camera.CameraRenderStep).

/// <summary>A listener of a UI event without argument.</summary>
public delegate void UIAction();

/// <summary>A listener of a UI event with one argument.</summary>
public delegate void UIAction<T0>(T0 arg0);

/// <summary>Canvases are about to be rebuilt and drawn.</summary>
public delegate void CanvasesRendering();

/// <summary>A font's glyph atlas was rebuilt.</summary>
public delegate void FontAtlasRebuilt();

/// <summary>The device is short of memory.</summary>
public delegate void MemoryLow();

/// <summary>The read position of a streamed audio clip moved.</summary>
public delegate void AudioStreamSeek(int position);

/// <summary>A streamed audio clip asks for samples.</summary>
public delegate void AudioStreamFill(float[] data);

/// <summary>A camera is about to render (or has rendered).</summary>
public delegate void CameraRenderStep(Camera cam);

/// <summary>A layout rectangle driven by a layout component must re-apply its values.</summary>
public delegate void DrivenLayoutReapply(LayoutRect driven);

/// <summary>The platform's advertising identifier, whether tracking is enabled, and an error text.</summary>
public delegate void AdvertisingIdReceived(string advertisingId, bool trackingEnabled, string errorMsg);

// The engine has no pointer-event record, raycast result or asynchronous-operation type yet: these kinds
// carry their argument as an object until it has.

/// <summary>A pointer event with its event record.</summary>
public delegate void PointerEventCallback(object? eventData);

/// <summary>One raycast result.</summary>
public delegate void UIHitCallback(object? result);

/// <summary>Whether a raycast result is kept.</summary>
public delegate bool UIHitPredicate(object? result);

/// <summary>Orders two raycast results.</summary>
public delegate int UIHitComparison(object? lhs, object? rhs);

/// <summary>An asynchronous operation finished.</summary>
public delegate void AsyncOperationCompleted(object? operation);
