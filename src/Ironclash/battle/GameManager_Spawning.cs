
/*
 * Gives each slot taking part its tank, then starts the battle. SpawnAllTanks picks a template by
 * mode and slot, builds the instance inactive, configures the slot and only then activates it. The
 * camera targets and GameLoop follow the loop because both need every slot filled.
 */
namespace Ironclash.Battle;

public sealed partial class GameManager
{
    private IEnumerator<Wait> SpawnAllTanks()
    {
        for (int i = 0; i < ActiveSlotCount; i++)
        {
            var slot = m_Tanks[i];
            // drawn for every slot to keep the random sequence the same whatever the mode
            int raidDraw = Random.Range(1, 9);
            ObjectTemplate template;
            if (i == 0 && !Setup.IsDuel)
            {
                // current counts from 1 and the array from 0, so tank 1 uses entry 0.
                template = m_TankTemplates[current - 1];
                slot.m_TankIndex = current;
            }
            else if (Setup.IsRaid)
            {
                // Arms are tried from the top, so 2 to 5 share m_TankTemplate, making it the
                // commonest raid bot. This branch leaves slot.m_TankIndex as it was.
                template = raidDraw switch
                {
                    1 => m_xt18Template,
                    <= 5 => m_TankTemplate,
                    6 => m_ShadowTemplate,
                    7 => m_ToughTemplate,
                    _ => m_RedneckTemplate,
                };
            }
            else if (i == 1 && !Setup.IsDuel)
            {
                // bot also counts from 1, but indexes a differently ordered array than the
                // player's tank does.
                template = m_TankTemplatesArenaOrder[bot - 1];
                slot.m_TankIndex = bot;
            }
            else
            {
                // Reached by both duel slots and by later slots outside raids; k is the array
                // index, m_TankIndex the same choice counted from 1.
                int k = Random.Range(0, 3);
                template = m_TankTemplates[k];
                slot.m_TankIndex = k + 1;
            }

            // built inactive: the tank's parts get their slot and the setup before their first enable step
            var instance = Engine.InstantiateInactive(template, slot.m_SpawnPoint.Position, slot.m_SpawnPoint.Rotation);
            slot.m_Instance = instance;
            slot.m_PlayerNumber = i + 1;
            slot.mode = mode;
            Setup.SetSlotTank(slot.m_PlayerNumber, slot.m_TankIndex);
            slot.Setup(Setup);
            instance.SetActive(true);
        }

        SetCameraTargets();
        StartTask(GameLoop());
        yield return Wait.NextFrame;
    }

    public void SetCameraTargets()
    {
        var targets = new List<Transform>();
        for (int i = 0; i < ActiveSlotCount; i++)
        {
            // A raid frames the player's tank alone.
            if (Setup.IsRaid && i > 0) { break; }
            targets.Add(m_Tanks[i].m_Instance!.Transform);
        }
        m_CameraControl.m_Targets = targets;
    }
}
