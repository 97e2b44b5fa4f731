/*
 * Tells three zone events apart; Enter is 0, hence the default.
 */
namespace SopirNusantara.Engine;

public enum ZoneEvent
{
    Enter,
    Stay,
    Exit,
}
