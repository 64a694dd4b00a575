# Shared by the window tests: a private virtual X screen, the program started on it, its window found, and design
# coordinates (640 x 1136, letterboxed into the window) turned into window pixels. Source it, then call
# start_screen, start_game ARGS..., find_window.
dll=src/Tumblow/bin/Debug/net10.0/Tumblow.dll
[ -f "$dll" ] || { echo "$0: build first (dotnet build)" >&2; exit 1; }
data=$(mktemp -d)
log=$data/program.out
xpid="" app=""

cleanup() {
  set +e
  [ -n "$app" ] && kill -9 "$app" 2>/dev/null
  [ -n "$xpid" ] && kill "$xpid" 2>/dev/null && wait "$xpid" 2>/dev/null
  rm -rf "$data"
  return 0
}
trap cleanup EXIT

start_screen() {
  for n in $(seq 90 140); do [ -e /tmp/.X$n-lock ] || { disp=:$n; break; }; done
  Xvfb "$disp" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xpid=$!
  export DISPLAY=$disp
  for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done
}

# the program on the screen, its output in $log; waits for its window and for the main menu
start_game() {
  dotnet "$dll" "$@" >"$log" 2>&1 </dev/null &
  app=$!
  win=""
  for _ in $(seq 300); do
    win=$(xdotool search --onlyvisible --name '^Tumblow$' 2>/dev/null | head -n 1 || true)
    [ -n "$win" ] && break
    kill -0 "$app" 2>/dev/null || { echo "$0: the program ended early:"; cat "$log"; exit 1; } >&2
    sleep 0.1
  done
  [ -n "$win" ] || { echo "$0: no window" >&2; exit 1; }
  # the menu takes input once start-up has run its stages (slow on a loaded machine with software GL)
  for _ in $(seq 600); do grep -q "started: the main menu is up" "$log" && break; sleep 0.1; done
  grep -q "started: the main menu is up" "$log" || { echo "$0: start-up did not finish:"; cat "$log"; exit 1; } >&2
  sleep 0.5
  eval "$(xdotool getwindowgeometry --shell "$win")"
}

px() { awk -v w="$WIDTH" -v h="$HEIGHT" -v x="$1" -v y="$2" 'BEGIN {
  s = w / 640; if (h / 1136 < s) s = h / 1136
  printf "%d %d", (w - 640 * s) / 2 + x * s, (h - 1136 * s) / 2 + y * s }'; }
at() { xdotool mousemove --window "$win" $(px "$1" "$2"); }
click() { at "$1" "$2"; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; }

# end the program as the desktop does at log-out (SIGTERM): it saves and closes its window. (Destroying the
# window from outside, as `xdotool windowclose` does, makes the X server refuse the next frame instead.)
# Sets $exit_code.
stop_game() {
  kill -TERM "$app"
  for _ in $(seq 100); do kill -0 "$app" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$app" 2>/dev/null; then kill -TERM "$app"; sleep 2; fi
  exit_code=0
  wait "$app" 2>/dev/null || exit_code=$?
  app=""
}
