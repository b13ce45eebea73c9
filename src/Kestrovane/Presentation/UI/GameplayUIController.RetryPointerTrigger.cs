using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

public sealed partial class GameplayUIController
{
    /// <summary>Arms the retry control on a press; lives on the control beside its button.</summary>
    internal sealed class RetryPointerTrigger : Behaviour, IPointerDownHandler
    {
        internal GameplayUIController? Owner { get; set; }

        public void OnPointerDown(PointerEventData eventData) =>
            Owner?.retryClock.PointerDown(eventData.Button == PointerButton.Left, Owner.CanEndAndRetry());
    }
}
