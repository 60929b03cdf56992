using Homestand.Engine.Core;

namespace Homestand.Game.ads;

/// <summary>
/// The game's calls into the native host. Each is wrapped: whatever the host throws is swallowed and
/// the game goes on as though the call had been made.
/// </summary>
public static class NativeCalls
{
    public static void initGameSDK(World world) => Call(world, "initGameSDK");
    public static void showRewardVideoAD(World world) => Call(world, "showRewardVideoAD", 0);
    public static void ShowInterstitialAD(World world) => Call(world, "ShowInterstitialAD");
    public static void LoginGame(World world) => Call(world, "LoginGame");

    static void Call(World world, string method, params object[] args)
    {
        try
        {
            world.NativeHost.Call(method, args);
        }
        catch (Exception)
        {
            // No host, no such method, or a failure inside it: the services are simply absent.
        }
    }
}
