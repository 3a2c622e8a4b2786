using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace GuitarGame.Game;

/// <summary>The tap target inside a power-up icon; only an enabled button takes taps.</summary>
public sealed class PowerUpButton : Behaviour, IPointerClickHandler
{
    public ShapeRenderer image;

    public event Action OnClick;

    protected override void Awake() => image = Node.GetComponent<ShapeRenderer>();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>A tap on the button (pointer click or a test).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled) OnClick?.Invoke();
    }

    public void ClearClick() => OnClick = null;
}
