namespace Platform.UI;

public enum NavigationDirection { Up, Down, Left, Right }

/// <summary>A focused widget that uses some navigation keys itself (a stepper takes left and right).</summary>
public interface INavigationHandler
{
    /// <summary>True when the widget used the key; otherwise the focus moves on.</summary>
    bool OnNavigate(NavigationDirection direction);
}

/// <summary>A focused widget that does something of its own on Enter or the gamepad's A.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
