using Vexa.Engine;

namespace Vexa.Events
{
    /// <summary>Raises <see cref="eOnButtonClick"/> with its tag when the button on its object is clicked.</summary>
    public class ButtonToEvent : Component
    {
        public string _evenTag = "";
        public bool _autoSubscribe = true;

        protected override void Awake()
        {
            if (_autoSubscribe) GetComponent<Button>()?.OnClick.AddListener(ButtonOnClickEvent);
        }

        public void ButtonOnClickEvent() => Events.SetEvent(new eOnButtonClick { name = _evenTag });
    }
}
