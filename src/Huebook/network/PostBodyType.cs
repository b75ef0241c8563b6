/*
 * Tells a POST whether to send text or form sections.
 */
namespace Huebook.Network;

public enum PostBodyType
{
    String = 0,
    IMultipartFormSectionList = 1,
}
