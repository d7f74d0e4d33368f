/*
 * Names two path priorities, with zero set aside as invalid.
 */
namespace Orvex;

public enum KResourcePathPriorityType
{
    Invalid = 0,
    InAppPathPriority = 1,
    PersistentDataPathPriority = 2,
}
