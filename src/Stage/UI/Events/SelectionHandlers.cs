using Stage.Events;

namespace Stage.UI;

/// <summary>Told when its object takes the keyboard focus (an input field starts editing).</summary>
public interface ISelectHandler : IEventHandler { void OnSelect(); }

/// <summary>Told when its object loses the keyboard focus (an input field stops editing).</summary>
public interface IDeselectHandler : IEventHandler { void OnDeselect(); }
