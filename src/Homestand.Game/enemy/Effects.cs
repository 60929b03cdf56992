using System.Globalization;
using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Tweens;
using Homestand.Engine.UI;

namespace Homestand.Game.enemy;

/// <summary>
/// A floating number that rises and vanishes. It is a pooled clone, so each start sets it whole: its
/// text and colour from the template's own where its type keeps them, and the rise from where it now
/// stands. The rise is its own eased move in game time, with no tween to make per number.
/// </summary>
public sealed class SpNum : Component
{
    public UiText txt_num;

    /// <summary>The type of a big hit: the number in the big template's own colour.</summary>
    public const int BigType = 11;
    /// <summary>
    /// Hits of the blast, the slowing area and the chain shot. With the hit-marks setting on, each of
    /// these numbers and the big hit's carries a mark of its own shape before it, so the kinds read
    /// apart without telling colours apart.
    /// </summary>
    public const int FireType = 12;
    public const int FrostType = 13;
    public const int ChainType = 14;
    public const string BigMark = "★", FireMark = "▲", FrostMark = "◆", ChainMark = "※";
    /// <summary>The type of a hit on the hero: a minus sign and the hurt colour.</summary>
    public const int HurtType = 20;
    /// <summary>How far a number rises, and in how many seconds of game time.</summary>
    public const float Rise = 1.0f;
    public const float RiseTime = 0.5f;
    /// <summary>The red of a hit on the hero; the hero flashes the same red.</summary>
    public static readonly Color4 HurtColor = Color4.FromHex(0xFF5A4E);
    /// <summary>A hit on the hero reads larger than the hero's own hits on enemies.</summary>
    public const float HurtSize = 0.6f;

    string templateText;
    Color4 templateColor;
    float templateSize;
    bool rising;
    float fromY;
    double elapsed;

    protected override void Awake()
    {
        templateText = txt_num.Text;
        templateColor = txt_num.Color;
        templateSize = txt_num.FontSize;
    }

    /// <summary>Shows <paramref name="t_num"/> as a number of kind <paramref name="type"/>, marked and kept under the HUD as <paramref name="field"/> says.</summary>
    public void init(EnemyField field, int t_num, int type)
    {
        txt_num.Text = templateText;
        txt_num.Color = templateColor;
        txt_num.FontSize = templateSize;
        switch (type)
        {
            case 0:
                txt_num.Text = Decimal(t_num);
                txt_num.Color = Color4.White;
                break;
            case 1:
                txt_num.Text = "+" + Decimal(t_num);
                txt_num.Color = Color4.Yellow;
                break;
            case 10:
                txt_num.Text = "+" + Decimal(t_num);
                txt_num.Color = Color4.Green;
                break;
            case BigType:
            case FireType:
            case FrostType:
            case ChainType:
                txt_num.Text = field.num_marks ? Marked(type, t_num) : Decimal(t_num);
                break;
            case HurtType:
                txt_num.Text = "-" + Decimal(t_num);
                txt_num.Color = HurtColor;
                txt_num.FontSize = HurtSize;
                break;
        }
        StayBelow(field.num_ceiling);
        fromY = GameObject.Position.Y;
        elapsed = 0;
        rising = true;
    }

    /// <summary>
    /// A hit near the top of the field starts its number lower, so that at the top of its rise the text
    /// (allowed a whole font size above its centre, for the outline) is still under the HUD's band: over
    /// it, it would read as one of the HUD's own numbers.
    /// </summary>
    void StayBelow(float ceiling)
    {
        var p = GameObject.Position;
        float highest = ceiling - Rise - txt_num.FontSize;
        if (p.Y > highest) GameObject.Position = new Vector3(p.X, highest, p.Z);
    }

    /// <summary>Moves as a tween of the rise would, in the same frame update; ends the rise once the time is up.</summary>
    protected override void Update(FrameTime time)
    {
        if (!rising) return;
        elapsed += time.Delta;
        float t = elapsed >= RiseTime - Tween.EndTolerance ? 1f : Math.Clamp((float)(elapsed / RiseTime), 0f, 1f);
        var p = GameObject.Position;
        GameObject.Position = new Vector3(p.X, fromY + Rise * Tween.Evaluate(Ease.OutQuad, t), p.Z);
        if (t < 1f) return;
        rising = false;
        moveOver();
    }

    public void moveOver() => World.Destroy(GameObject);

    /// <summary>Hits are mostly small numbers: their texts are made once and kept.</summary>
    static readonly string[] decimals = new string[4096];

    static string Decimal(int n)
    {
        if ((uint)n >= decimals.Length) return n.ToString(CultureInfo.InvariantCulture);
        return decimals[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The marked hits' texts, kept as the plain ones are, one table per mark (big, fire, frost, chain).</summary>
    static readonly string[][] marked = { new string[4096], new string[4096], new string[4096], new string[4096] };

    static string Marked(int type, int n)
    {
        int kind = type - BigType;
        string mark = kind switch { 0 => BigMark, 1 => FireMark, 2 => FrostMark, _ => ChainMark };
        if ((uint)n >= decimals.Length) return mark + Decimal(n);
        return marked[kind][n] ??= mark + Decimal(n);
    }
}

/// <summary>A one-shot effect that plays a short chain of clips and removes itself.</summary>
public sealed class Efx : Component
{
    public AnimationPlayer sp_efx;
    public string str_efx;
    public int efx_count;

    Action<string, string> onComplete;
    /// <summary>The battle's rules, given when the effect is made: a death effect that has played asks them for the wave check.</summary>
    IEnemyRules rules;

    protected override void Awake() => onComplete = EventHandler;

    public void init(IEnemyRules rules)
    {
        this.rules = rules;
        efx_count = 0;
        sp_efx.Play(str_efx, true);
        sp_efx.AddCompleteHandler(onComplete);
    }

    public void EventHandler(string type, string name)
    {
        switch (name)
        {
            case "efx_dead":
                rules.dealWin();
                World.Destroy(GameObject);
                break;
            case "chx":
                sp_efx.Play("xsh", true);
                break;
            case "efx_tanhao":
                efx_count++;
                if (efx_count > 1) World.Destroy(GameObject);
                else sp_efx.Play("efx_tanhao", true);
                break;
            default:
                World.Destroy(GameObject);
                break;
        }
    }
}
