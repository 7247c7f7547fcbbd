/*
 * Checks that playing the dodge animation sounds the dodge clip and clears the Dodge flag that
 * started it, so that the base layer returns to Grounded.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Player;

public class HeroMotorEventTests : HeroFixture
{
    [Fact]
    public void TheDodgeClip_PlaysTheDodgeSound_AndClearsItsFlagNearTheEnd()
    {
        var powers = Hero.GetComponent<Character.RobotPowers>()!;
        var sound = new GameObject("DodgeSound").AddComponent<AudioSource>();
        sound.Clip = AudioClip.Create("dodge", 4410, 1, 44100);
        powers.Dodge = sound;
        Host.Seconds(0.5f);
        // Read after the settling time, so only a play caused by the dodge can raise it.
        int serial = sound.PlaySerial;

        var a = Motor.MainAnimator!;
        a.SetBool("Dodge", true);
        Host.Seconds(0.15f);
        Assert.Equal("Dodge", BaseState);
        Assert.True(sound.PlaySerial > serial);
        Host.Seconds(2f);
        Assert.False(a.GetBool("Dodge"));
        Assert.Equal("Grounded", BaseState);
    }
}
