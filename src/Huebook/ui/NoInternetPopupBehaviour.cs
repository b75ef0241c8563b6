using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

public sealed class NoInternetPopupBehaviour : Component
{
    public Button? RetryButton;

    protected override void Awake()
    {
        RetryButton?.OnClick.AddListener(MenuFlow.GoToStartScene);
    }
}
