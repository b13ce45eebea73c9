namespace Kestrovane.Engine.Scenes;

/// <summary>When a start-up hook runs, earliest first; each stage runs once per process.</summary>
public enum StartupStage
{
    SubsystemRegistration = 0,
    BeforeSplashScreen = 1,
    BeforeSceneLoad = 2,
}
