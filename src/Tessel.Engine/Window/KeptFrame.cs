namespace Tessel.Engine;

/// <summary>Where the frame is kept from one frame to the next (<see cref="RetainedFrame"/>).</summary>
internal enum KeptFrame
{
    /// <summary>Nowhere: each frame is drawn whole, straight to the window.</summary>
    None,

    /// <summary>In the window's back buffer, which the swap leaves as it was.</summary>
    Window,

    /// <summary>In a render texture, copied to the window at the end of each frame.</summary>
    Texture,
}
