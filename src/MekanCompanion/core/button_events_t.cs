/*
 * Numbers button changes in one byte, where the default 0 means no change.
 */
namespace MekanCompanion.Core;

public enum button_events_t : byte
{
    BUTTON_NO_CHANGE = 0,
    BUTTON_DOWN = 1,
    BUTTON_UP = 2,
}
