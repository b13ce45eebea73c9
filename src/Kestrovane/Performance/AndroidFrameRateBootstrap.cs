namespace Kestrovane.Performance;

/// <summary>Placeholder until the start-up hook lands.</summary>
internal static class AndroidFrameRateBootstrap
{
}
