using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The end-of-game clip and its loop, each on a player of its own: the clip's player is shown and its clip made
/// ready at the first frame; <see cref="PlayVideo"/> plays it once ready and readies the loop, which
/// <see cref="PlayVideoLoop"/> plays once ready.
/// </summary>
public sealed class EndGameVideoView : Behaviour
{
    public VideoPlayer? _endGameAnimationVideo;
    public VideoPlayer? _endGameAnimationVideoLoop;

    private bool _playMain;
    private bool _playLoop;

    /// <summary>A view with both players under the object, sized in world units, drawing the game's own clips.</summary>
    public static EndGameVideoView Create(SceneObject parent, Vector2 size)
    {
        var view = new SceneObject("EndGameVideo", parent).AddBehaviour<EndGameVideoView>();
        view._endGameAnimationVideo = Player(view.Owner, "Video", GameVideos.EndGame, size, looping: false);
        view._endGameAnimationVideoLoop = Player(view.Owner, "VideoLoop", GameVideos.EndGameLoop, size, looping: true);
        return view;
    }

    private static VideoPlayer Player(SceneObject parent, string name, VideoClip clip, Vector2 size, bool looping)
    {
        var player = new SceneObject(name, parent).AddBehaviour<VideoPlayer>();
        player.Clip = clip;
        player.Size = size;
        player.IsLooping = looping;
        return player;
    }

    protected override void OnStart()
    {
        _endGameAnimationVideoLoop?.Owner.SetActive(false);
        _endGameAnimationVideo?.Owner.SetActive(true);
        _endGameAnimationVideo?.Prepare();
    }

    public void PlayVideo()
    {
        _playMain = true;
        _endGameAnimationVideoLoop?.Prepare();
    }

    public void PlayVideoLoop() => _playLoop = true;

    protected override void OnUpdate()
    {
        if (_playMain && _endGameAnimationVideo is { IsPrepared: true } main)
        {
            _playMain = false;
            main.Play();
        }

        if (_playLoop && _endGameAnimationVideoLoop is { } loop)
        {
            // The loop's player is hidden until it plays; it readies its clip once shown.
            if (!loop.Owner.ActiveSelf)
            {
                loop.Owner.SetActive(true);
                loop.Prepare();
            }

            if (loop.IsPrepared)
            {
                _playLoop = false;
                _endGameAnimationVideo?.Owner.SetActive(false);
                loop.Play();
            }
        }
    }
}
