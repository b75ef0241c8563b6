/*
 * Takes a page, possibly null, and updates its state on request.
 */
using Huebook.Content;

namespace Huebook.UI;

public interface IUIPageItem
{
    void Init(Page? newPage);

    void UpdateState();
}
