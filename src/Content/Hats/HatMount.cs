using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Hats;

/// <summary>Puts the hat holder on a vehicle model: on the roof over the cabin, scaled to the cabin's width.</summary>
public static class HatMount
{
    public const string HatsName = "Hats";

    public static Vector3 Position(VehicleModelPlan spec) => new(0f, spec.Top, spec.CabinOffset);

    public static float Scale(VehicleModelPlan spec) => spec.Width * 0.84f * 0.72f;

    /// <summary>The holder with one hat per skin, in skin order, all hidden until the worn one is shown.</summary>
    public static GameObject Build(VehicleModelPlan spec)
    {
        var holder = new GameObject(HatsName);
        holder.Transform.LocalPosition = Position(spec);
        holder.Transform.LocalScale = new Vector3(Scale(spec));
        for (int i = 0; i < HatModels.Count; i++)
        {
            var hat = HatModels.Build(i);
            hat.Transform.SetParent(holder.Transform, false);
            hat.SetActive(false);
        }
        holder.AddComponent<VehicleHats>();
        return holder;
    }

    /// <summary>Dresses a player model (found by its name among the player's models) with its hat holder.</summary>
    public static void Dress(GameObject model)
    {
        foreach (var spec in VehicleModels.Player)
        {
            if (spec.Name != model.Name) continue;
            Build(spec).Transform.SetParent(model.Transform, false);
            return;
        }
        Log.Error($"Hats: {model.Name} is not one of the player's models; it wears no hat");
    }
}
