/*
 * Names the phases of contact with a zone: begin, continue, end.
 */
namespace SopirNusantara.Engine.Core;

public enum ZoneEvent
{
    Enter,
    Stay,
    Exit,
}
