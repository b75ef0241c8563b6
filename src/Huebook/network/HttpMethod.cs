/*
 * Selects the engine request and forms part of the merge key.
 */
namespace Huebook.Network;

public enum HttpMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
}
