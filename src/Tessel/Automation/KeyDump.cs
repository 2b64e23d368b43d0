using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>The dump's "keys" field, from the first piece picked by the keys in a run on.</summary>
public static class KeyDump
{
    public static void Register()
    {
        StateDump.Register("keys", () =>
        {
            var plane = MainObjControl.main?.planeViewCrt;
            if (plane is null) return null;
            // The ring stands on the slot whose piece the keys hold.
            return new Dictionary<string, object?> { ["held"] = plane.HeldByKeys, ["slot"] = plane.HeldByKeys ? plane.selected : -1 };
        });
    }
}
