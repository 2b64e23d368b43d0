namespace Tessel.Core;

/// <summary>The sixteen shape types; their names are also their text in the saved game.</summary>
public enum Types
{
    O0 = 0,
    O1 = 1,
    O2 = 2,
    I0 = 3,
    I1 = 4,
    I2 = 5,
    I3 = 6,
    L0 = 7,
    L1 = 8,
    T0 = 9,
    LB0 = 10,
    Z0 = 11,
    New1 = 12,
    New2 = 13,
    New3 = 14,
    New4 = 15,
}
