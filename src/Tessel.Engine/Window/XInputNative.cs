/*
 * Binds the native calls that open a display, select raw button events and read them, and declares
 * the records those calls fill. XInputButtonWatch takes every event into an XEvent buffer, looks
 * at its Type, and only then casts the pointer to a more specific record. Field order and width
 * must therefore match the C structs exactly, or the casts read the wrong bytes.
 */
using System.Runtime.InteropServices;

namespace Tessel.Engine;

/// <summary>The few calls of the X client library and its input extension that <see cref="XInputButtonWatch"/> makes, and their records (64-bit Linux layouts).</summary>
internal static unsafe partial class XInputNative
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int MappingNotify = 34;
    public const int MappingPointer = 2;
    public const int GenericEvent = 35;
    /// <summary>
    /// Also a bit number in the selection mask: 15 is bit 7 of byte 1, and 16 is bit 0 of byte 2.
    /// </summary>
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;
    public const int AllMasterDevices = 1;

    /// <summary>
    /// A name of 0 makes the library use the DISPLAY variable.
    /// </summary>
    [LibraryImport(X11)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, which is why Collect asks XPending first.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, XEvent* e);

    /// <summary>
    /// Fills the cookie's Data; after a nonzero result XFreeEventData must follow.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XGetPointerMapping(nint display, byte* map, int count);

    /// <summary>
    /// The versions go both ways: the caller's wish goes in, the supported version comes out, and 0
    /// means success.
    /// </summary>
    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>Room for any event: the client library's event union is 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        /// <summary>
        /// 192 bytes. XNextEvent writes a whole event here, so a smaller buffer would let it
        /// overwrite the caller's stack.
        /// </summary>
        public fixed long Pad[24];
    }

    /// <summary>The head every event begins with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XAnyEvent
    {
        public int Type;
        /// <summary>
        /// C's unsigned long, 8 bytes on 64-bit Linux, so 4 bytes of padding follow Type.
        /// </summary>
        public CULong Serial;
        public int SendEvent;
        public nint Display;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public XAnyEvent Any;
        public int Extension;
        public int EvType;
        public uint Cookie;
        /// <summary>
        /// Valid only between XGetEventData and XFreeEventData.
        /// </summary>
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XMappingEvent
    {
        public XAnyEvent Any;
        public CULong Window;
        public int Request;
        public int FirstKeycode;
        public int Count;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Only the leading fields of the native record, which continues after Flags; read it in place
    /// through Data.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public XAnyEvent Any;
        public int Extension;
        public int EvType;
        public CULong Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }
}
