using System.Numerics;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Engine.Rendering;
using Homestand.Game.app;

namespace Homestand.Game.enemy;

// Damage, the boss's berserk, the split, death, the short status effects and the health display.
public sealed partial class EnemyGame
{
    /// <summary>Seconds of the fire lock-out, of the area slow and of the red hit flash.</summary>
    public const float FireLockout = 0.5f;
    public const float AreaSlow = 0.5f;
    public const float HitFlash = 0.2f;
    /// <summary>The death effect's scale: a boss's death is seen from across the field.</summary>
    public const float BossDeathScale = 3.0f;
    public const float DeathScale = 1.2f;
    /// <summary>Where the three split children appear, relative to the splitting enemy.</summary>
    static readonly Vector3[] splitOffsets = { new(-0.2f, 0, 0), new(0.2f, 0, 0), Vector3.Zero };

    readonly List<AnimationPlayer> tintedPlayers = new();
    readonly List<SpriteRenderer> tintedSprites = new();

    /// <param name="source">What struck, for the run's report: a skill's name, "爆炸", …</param>
    /// <param name="num_type">How the number shows a hit that is not big: <see cref="SpNum.FireType"/>, …</param>
    public void addHit(int del_hp, int is_big, string source, int num_type = 0)
    {
        battle.report.dealt(source, del_hp);
        addHit(del_hp, is_big, num_type);
    }

    public void addHit(int del_hp, int is_big, int num_type = 0)
    {
        enemy_hp -= del_hp;
        // Checked before the death, so even a killing blow from full health makes the boss berserk.
        if (enemy_index == EnemyType.Boss && baozou_state == BossRage.Calm && enemy_hp <= enemy_max_hp / 2)
        {
            baozou_state = BossRage.Berserk;
            enemy_atk *= 2;
            move_speed *= 2;
        }

        var p = GameObject.Position;
        if (is_big == 1) battle.addGameBigNum(p, del_hp);
        else battle.addGameNum(p, del_hp, num_type);

        if (enemy_hp <= 0)
        {
            if (enemy_index != EnemyType.Enemy1 || is_fen_lie) enemyDead();
            else if (is_in_fenlie != SplitState.Splitting)
            {
                is_in_fenlie = SplitState.Splitting;
                en_canvas.SetActive(false);
                sp_efx.Play("fl", true);
                sp_efx.AddCompleteHandler(onAnimation);
            }
            return;
        }

        dealHp();
        dealColor(Color4.Red);
        is_be_hit = true;
        hit_time = 0;
    }

    public void addHit_area(int del_hp)
    {
        if (is_area) return;
        is_area = true;
        area_time = 0;
        if (del_hp != 0) addHit(del_hp, 0, SpNum.FrostType);
    }

    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void addHit_flash(int del_hp, int index)
    {
        bullet_flash_index = index;
        addHit(del_hp, 0, SpNum.ChainType);
    }

    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void addHit_fire(int del_hp)
    {
        if (is_fire) return;
        is_fire = true;
        fire_time = 0;
        addHit(del_hp, 0, SpNum.FireType);
    }

    /// <summary>Buff 4 is the push-back; every other buff only sets the record. Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void addHit_buff(int del_hp, int index, float time)
    {
        if (index == EnemyBuff.PushBack)
        {
            push_index = PushState.Pushed;
            push_time = StepTimer.Steps(time);
        }
        else
        {
            buff_index = index;
            buff_time = time;
            counter_buff = 0;
            counter_fire = 0;
        }
        addHit(del_hp, 0);
    }

    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void bePush(float time)
    {
        push_index = PushState.Pushed;
        push_time = StepTimer.Steps(time);
    }

    /// <summary>Kept as part of the game's API for content that may use it: nothing in the game calls it.</summary>
    public void makeBuff(int index, float time)
    {
        buff_index = index;
        buff_time = time;
        counter_buff = 0;
        counter_fire = 0;
    }

    void completeSplit()
    {
        var p = GameObject.Position;
        int hp = enemy_max_hp / 2;
        for (int i = 0; i < splitOffsets.Length; i++)
            battle.addGameEnemyFenLie((int)enemy_index, p + splitOffsets[i], hp, 1.0f);
        enemyDead();
    }

    /// <summary>
    /// Removes the enemy from play. Its object goes at the end of the frame, and a second blow in the
    /// same frame (a bomb, the roaming body) reaches it at 0 hit points; it dies once all the same,
    /// or it would be counted twice toward the wave and give its experience twice.
    /// </summary>
    public void enemyDead()
    {
        if (GameObject.IsDestroying) return;
        battle.kill_enemy_num += 1;
        battle.report.kill(enemy_index);
        if (enemy_index == EnemyType.Boss) battle.dealBossDead();
        battle.rules.addDead(this, enemy_index == EnemyType.Boss ? BossDeathScale : DeathScale);
        var p = GameObject.Position;
        if (enemy_index == EnemyType.Enemy5) battle.shots.addBullet_enemy5(p, enemy_atk);
        battle.rules.dealDrop(enemy_index, p);
        World.Destroy(en_toawrd);
        World.Destroy(GameObject);
    }

    void dealStatusTimers()
    {
        if (is_fire)
        {
            fire_time++;
            if (fire_time >= StepTimer.Steps(FireLockout))
            {
                fire_time = 0;
                is_fire = false;
            }
        }
        if (is_area)
        {
            area_time++;
            if (area_time >= StepTimer.Steps(AreaSlow))
            {
                area_time = 0;
                is_area = false;
            }
        }
        if (is_be_hit)
        {
            hit_time++;
            if (hit_time >= StepTimer.Steps(HitFlash))
            {
                hit_time = 0;
                is_be_hit = false;
                dealColor(Color4.White);
            }
        }
        if (push_index == PushState.Pushed)
        {
            push_time--;
            if (push_time <= 0)
            {
                push_index = PushState.None;
                push_time = 0;
            }
        }
    }

    /// <summary>Tints every animated body and sprite of the enemy.</summary>
    public void dealColor(Color4 c)
    {
        GameObject.GetComponentsInChildren(tintedPlayers, includeInactive: true);
        for (int i = 0; i < tintedPlayers.Count; i++) tintedPlayers[i].Tint = c;
        tintedPlayers.Clear();
        GameObject.GetComponentsInChildren(tintedSprites, includeInactive: true);
        for (int i = 0; i < tintedSprites.Count; i++) tintedSprites[i].Color = c;
        tintedSprites.Clear();
    }

    public void dealHp()
    {
        if (enemy_index == EnemyType.Boss)
        {
            battle.dealBossHp(this);
            return;
        }
        img_hp.FillAmount = (float)enemy_hp / enemy_max_hp;
    }
}
