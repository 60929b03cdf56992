using System.Collections.Concurrent;
using System.Reflection;
using Homestand.Engine.Core;
using Homestand.Game.ads;
using Homestand.Game.app;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;
using Homestand.Game.ui;

namespace Homestand.Desktop;

/// <summary>
/// What decides a run, as the state dump shows it and the state hash reads it: for each type that
/// declares them, the names of its members (fields or properties, of any visibility), and the
/// application's statics. A name may be a path through the type's parts ("part.field"); the dump
/// names it by its last step. So a member made private, turned into a property or moved into a part
/// keeps its place in the dump and the hash. A component's public field is part of the run: one the
/// list leaves out fails <c>RunFieldsTests</c>; what is not part of the run (layout, caches) is a
/// property or not public.
/// </summary>
public static class RunFields
{
    static readonly Dictionary<Type, string[]> declared = new()
    {
        [typeof(AdsManager)] = Names("isDebug"),
        [typeof(RunReport)] = Names("seed"),
        [typeof(GameBattle)] = Names(
            "waves.addEnemyIdList waves.add_enemy_count waves.counter_add_enemy counter_state waves.enemy_total_count field.game_state " +
            "game_battle_state field.kill_enemy_num waves.total_add_enemy"),
        [typeof(SpItem)] = Names("item_index"),
        [typeof(Efx)] = Names("efx_count str_efx"),
        [typeof(EnemyBurst)] = Names("push_force"),
        [typeof(EnemyGame)] = Names(
            "act_index area_time atking_delay attack_delay baozou_state behavior_index buff_index buff_time bullet_flash_index " +
            "can_be_attack can_shoot chongji_state chongji_time counter_atking counter_buff counter_delay counter_fire counter_hand " +
            "enemy_atk enemy_hp enemy_index enemy_max_hp fire_time hit_time in_attack init_state is_area is_atking is_be_hit " +
            "is_fen_lie is_fire is_in_fenlie move_speed push_index push_time"),
        [typeof(BulletGame)] = Names("bullet_angle bullet_atk bullet_index bullet_scale bullet_us can_deal can_through counter_bullet"),
        [typeof(BulletWide)] = Names("wide_index wide_type"),
        [typeof(CsvManager)] = Names("skill_atk_data"),
        [typeof(EfxDanBomb)] = Names("bomb_atk"),
        [typeof(HeroFeedback)] = Names("flash_left"),
        [typeof(ResManager)] = Names("res_team_skill"),
        [typeof(SkillAll)] = Names("flash_index sk_index sk_level skill_ad_index skill_info skill_name skill_value start_time"),
        [typeof(SkillGame)] = Names("skill_index skill_level"),
        [typeof(SkillManager)] = Names("game_skill_list lvup_skill_list skill_can_add"),
        [typeof(SpAtk1)] = Names("coll_wide_index move_x move_y"),
        [typeof(SpBulletAtk1)] = Names("bullet_atk bullet_index can_jian"),
        [typeof(SpRole)] = Names("act_index can_relive counter_nor counter_relive counter_wudi init_skill_atk1 wudi_state wudi_time"),
        [typeof(BtnSkillSelect)] = Names("btn_index"),
        [typeof(UI_Change)] = Names("showTime"),
        [typeof(UI_Cover)] = Names("dev_start_wave"),
        [typeof(UI_Game)] = Names("counter_start game_start"),
    };

    /// <summary>
    /// The application's statics: its constants, the profile's values, the run's record and the clock's
    /// values (which the hash leaves out, see <see cref="StateDump"/>).
    /// </summary>
    static readonly string[] appStatics = Names(
        "Exists KeyBindingsKey POWER_CD POWER_MAX ProfileSetAsideNotice ProfileUnreadableNotice SIGN_MAX UnreadableNotice VolumeSteps " +
        "base_atk_add base_atk_speed base_hp_add best_gk_num big_map_index big_map_open current_time day_time effects_volume " +
        "fast_forward first_game focus_pause full_screen game_del_hp game_exp game_level game_max_exp game_result gk_small_index has_agree " +
        "has_sign_normal has_sign_video hit_marks is_sound level_up_is_show music_volume power_time role_map_x role_map_y " +
        "run_reports sign_normal_count sign_video_count text_size total_key total_money total_power value_atk value_def value_hp " +
        "weapon_get_count window_size");

    /// <summary>
    /// The world's services (<see cref="GameServices"/>) as the dump shows them: among the components of the
    /// application's object, each after the component named here, where they stood when they were its
    /// components, with their members of the run as a component's. So the dump and the state hash read
    /// as they did before they became services.
    /// </summary>
    static readonly (Type after, Type[] services)[] shownServices =
    {
        (typeof(App), new[] { typeof(CsvManager), typeof(SkillManager), typeof(ResManager) }),
        (typeof(FocusPause), new[] { typeof(RunReport) }),
    };

    /// <summary>The world's services the dump shows after the component <paramref name="c"/>, in order.</summary>
    public static IEnumerable<object> ServicesAfter(Component c)
    {
        foreach (var (after, services) in shownServices)
            if (c.GetType() == after)
                foreach (var kind in services)
                    if (GameServices.Of(c.World).Find(kind) is { } service) yield return service;
    }

    static string[] Names(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The types that declare members of the run, and the names each declares.</summary>
    public static IReadOnlyDictionary<Type, string[]> Declared => declared;

    /// <summary>One member of the run: the name the dump gives it, its type, and how to read it from its owner.</summary>
    public sealed record Member(string Name, Type Type, Func<object?, object?> Get);

    static readonly ConcurrentDictionary<Type, Member[]> byType = new();

    /// <summary>The members of the run of an object of type <paramref name="type"/>, its own and its bases', in name order.</summary>
    public static Member[] Of(Type type) => byType.GetOrAdd(type, static t =>
    {
        var members = new List<Member>();
        for (var at = t; at != null; at = at.BaseType)
            if (declared.TryGetValue(at, out var names))
                foreach (var name in names) members.Add(Resolve(at, name, BindingFlags.Instance));
        return members.OrderBy(m => m.Name, StringComparer.Ordinal).ToArray();
    });

    /// <summary>The statics of the run of <paramref name="type"/> (the application's), in name order; none for another type.</summary>
    public static Member[] Statics(Type type) =>
        type == typeof(App)
            ? appStatics.Select(n => Resolve(type, n, BindingFlags.Static | BindingFlags.FlattenHierarchy)).OrderBy(m => m.Name, StringComparer.Ordinal).ToArray()
            : Array.Empty<Member>();

    /// <summary>A name or a path of names, each step a field or a property; throws when a step is missing, so a stale list fails at once.</summary>
    public static Member Resolve(Type type, string path, BindingFlags kind)
    {
        var flags = kind | BindingFlags.Public | BindingFlags.NonPublic;
        var steps = new List<Func<object?, object?>>();
        var at = type;
        string name = path;
        foreach (var step in path.Split('.'))
        {
            name = step;
            var field = at.GetField(step, flags);
            var property = field == null ? at.GetProperty(step, flags) : null;
            if (field == null && property?.GetMethod == null)
                throw new InvalidOperationException($"{type.Name}: the run's member \"{path}\" has no field or readable property \"{step}\" on {at.Name}");
            steps.Add(field != null ? field.GetValue : property!.GetValue);
            at = field?.FieldType ?? property!.PropertyType;
            flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        }
        return new Member(name, at, owner =>
        {
            object? v = owner;
            foreach (var get in steps)
            {
                v = get(v);
                if (v == null) break;
            }
            return v;
        });
    }
}
