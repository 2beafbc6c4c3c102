namespace Bridge;

/// <summary>The application facade: quitting, memory collection and the screen orientation.</summary>
public class App : SingletonAdapter<App, AppBase>
{
    public override void SetAdapter() => m_Instnace = new App_Mobile();

    public override void InitAdapter() { }
}
