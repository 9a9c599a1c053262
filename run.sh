#!/usr/bin/env bash
# Builds the client and opens its window. Installs what it needs from Debian when missing: a CJK font, and Xvfb
# when there is no display (the play-through then plays alone on the virtual display, and its photos are kept in
# the data folder's "photo"). Extra arguments go to the program (see README). Ends with the program's exit code.
set -eu
cd "$(dirname "$0")"

has_display() {
  [ -n "${WAYLAND_DISPLAY:-}" ] && return 0
  [ -n "${DISPLAY:-}" ] || return 1
  case "$DISPLAY" in
    :*) n=${DISPLAY#:}; n=${n%%.*}; [ -e "/tmp/.X11-unix/X$n" ] ;;
    *) return 0 ;;
  esac
}

# what this script starts, stopped whatever way it ends (a process already gone is no failure)
pids=()
files=()
cleanup() {
  set +e
  local pid
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null; done
  [ ${#files[@]} -eq 0 ] || rm -f "${files[@]}"
}
trap cleanup EXIT

need=()
fc-list 2>/dev/null | grep -qi DroidSansFallback || need+=(fonts-droid-fallback)
fc-list 2>/dev/null | grep -q DejaVuSans || need+=(fonts-dejavu-core)
# the scripts' call gate is a small C library built with the game (without a compiler it is gated in Lua, slower)
command -v cc >/dev/null 2>&1 || need+=(gcc)
# the curl downloader loads libcurl by name (Debian 13 and later call the package libcurl4t64)
if ! ldconfig -p 2>/dev/null | grep -q 'libcurl\.so\.4 '; then
  if apt-cache show libcurl4t64 >/dev/null 2>&1; then need+=(libcurl4t64); else need+=(libcurl4); fi
fi
if ! has_display; then
  command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
fi
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  sudo=""
  [ "$(id -u)" = 0 ] || sudo=sudo
  $sudo apt-get update -qq && $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null \
    || echo "warning: could not install ${need[*]}"
fi

# --dev (run.sh's own option, not the program's): the development build, which leaves out the shipped build's
# trimming and precompiling, so that a changed source reaches the window in seconds; it has its own folder
# (src/Client/bin/Dev) and its own stamp, and never touches the shipped build in src/Client/bin/Release
dev=0
rest=()
for a in "$@"; do
  [ "$a" = -- ] && break
  if [ "$a" = --dev ]; then dev=1; else rest+=("$a"); fi
done
if [ "$dev" = 1 ]; then
  # what follows a "--" is the launcher's and is kept as it is
  seen=0
  for a in "$@"; do
    if [ "$seen" = 1 ]; then rest+=("$a"); elif [ "$a" = -- ]; then seen=1; rest+=("$a"); fi
  done
  set -- ${rest[@]+"${rest[@]}"}
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# each project's line as it is built (the first build also writes the content packages: a few minutes)
kind=Release
devprop=()
[ "$dev" = 1 ] && { kind="Release, development: not trimmed nor precompiled"; devprop=(-p:ClientDev=true); }
build() {
  echo "Building $1 ($2, $kind)..."
  # the shipped runtime is trimmed (partial mode: the program's own assemblies and packages stay whole), and the
  # linker says so on every build that trims
  dotnet build "$2" "${@:3}" -c Release ${devprop[@]+"${devprop[@]}"} -nologo -v m -clp:NoSummary 2>&1 | while IFS= read -r line; do
    case "$line" in
      *"Optimizing assemblies for size may change the behavior of the app"*)
        echo "  The runtime's libraries are cut to what the program uses (its own assemblies stay whole): the linker's notice about it is expected" ;;
      *) printf '%s\n' "$line" ;;
    esac
  done
  return "${PIPESTATUS[0]}"
}
# An up-to-date build still takes seconds per project (each is evaluated again, the linker and the packager asked
# again): the builds are left out while no file of the sources, the content or the build has changed (or been
# added or removed) since the last build this script made. Remove the stamp to build anyway.
client_dir=src/Client/bin/Release/net10.0
stamp_file=src/Client/obj/run.sh.built
if [ "$dev" = 1 ]; then
  client_dir=src/Client/bin/Dev/net10.0
  stamp_file=src/Client/obj/run.sh.dev.built
fi
built=($client_dir/Client.dll tools/LoopbackServer/bin/Release/net10.0/LoopbackServer.dll tools/UpdateServer/bin/Release/net10.0/UpdateServer.dll)
up_to_date() {
  local f
  [ -e "$stamp_file" ] || return 1
  for f in "${built[@]}"; do [ -e "$f" ] || return 1; done
  [ -z "$(find src tools content Client.slnx Directory.Build.props Directory.Build.targets Directory.Packages.props global.json \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp_file" -print -quit 2>/dev/null)" ]
}
if up_to_date; then
  echo "Nothing changed since the last build: starting"
else
  # taken before the builds: a file changed while they run is built next time
  mkdir -p src/Client/obj
  stamp_new=$(mktemp src/Client/obj/run.sh.building.XXXXXX)
  files+=("$stamp_new")
  [ -e "$client_dir/Client.dll" ] || echo "The first build compiles the engine, the game and the content builders and writes the sample content: it takes a few minutes."
  if [ "$dev" = 1 ]; then
    # the packages are restored only when a project or package file has changed since the last development build
    # (a restore that finds nothing to do still walks every project: about a second), or when a build finds a
    # project's restore missing
    restore() {
      local p
      for p in src/Client/Client.csproj tools/LoopbackServer/LoopbackServer.csproj tools/UpdateServer/UpdateServer.csproj; do
        dotnet restore "$p" -p:Configuration=Release ${devprop[@]+"${devprop[@]}"} -nologo -v q || return 1
      done
    }
    if [ ! -e "$stamp_file" ] || [ -n "$(find src tools Directory.Build.props Directory.Build.targets Directory.Packages.props global.json \
        \( -name bin -o -name obj \) -prune -o \( -name '*.csproj' -o -name '*.props' -o -name '*.targets' -o -name global.json \) \
        -newer "$stamp_file" -print -quit 2>/dev/null)" ]; then
      restore
    fi
    blog=$(mktemp)
    files+=("$blog")
    code=0
    build "the client and the loopback servers" tools/DevBuild/DevBuild.proj --no-restore >"$blog" 2>&1 || code=$?
    if [ "$code" != 0 ] && grep -q NETSDK1004 "$blog"; then
      echo "A project's packages are not restored: restoring them"
      restore
      build "the client and the loopback servers" tools/DevBuild/DevBuild.proj
    else
      cat "$blog"
      [ "$code" = 0 ] || exit 1
    fi
  else
    build "the client" src/Client/Client.csproj
    build "the loopback game server" tools/LoopbackServer/LoopbackServer.csproj
    build "the loopback update host" tools/UpdateServer/UpdateServer.csproj
  fi
  # a file changed while they ran keeps the start's time; else the end's, as the builds make folders (bin, obj)
  # whose parents' times would say that a file was added
  [ -n "$(find src tools content \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp_new" -print -quit 2>/dev/null)" ] || touch "$stamp_new"
  mv -f "$stamp_new" "$stamp_file"
fi
client=(dotnet "$client_dir/Client.dll")

# what this script starts runs in a session of its own: Ctrl+C reaches this script alone, which stops them in order
# (the program first, as its window's close would, then the servers and the display)
own=""
command -v setsid >/dev/null 2>&1 && own=setsid

# a server's port, from the line it writes when it listens (false when it did not start within 10 s)
listening_port() {
  local log=$1 pid=$2 port="" i
  for i in $(seq 100); do
    port=$(sed -n 's/.*listening on 127\.0\.0\.1:\([0-9]*\).*/\1/p' "$log")
    [ -n "$port" ] && { echo "$port"; return 0; }
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}

# without --server the game channel talks to the loopback game server (and its gateway), stopped on exit
if ! printf '%s\n' "$@" | grep -q -- '^--server'; then
  log=$(mktemp)
  files+=("$log")
  $own dotnet tools/LoopbackServer/bin/Release/net10.0/LoopbackServer.dll 0 >"$log" 2>&1 &
  pids+=($!)
  # the same server answers the development gateway, which names it as the game host, and the login notice
  if port=$(listening_port "$log" "${pids[-1]}"); then
    echo "The loopback game server listens on 127.0.0.1:$port"
    set -- --server "127.0.0.1:$port" --gateway "http://127.0.0.1:$port/GateWays/get?version=0.1&channel=10000" "$@"
  else
    echo "warning: the loopback game server did not start"
    cat "$log"
  fi
fi

# without --update-server the start-up update talks to the loopback update host (the sample patch), stopped on exit
if ! printf '%s\n' "$@" | grep -q -- '^--update-server'; then
  ulog=$(mktemp)
  files+=("$ulog")
  game=$(printf '%s\n' "$@" | sed -n '/^--server$/{n;p;q}')
  $own dotnet tools/UpdateServer/bin/Release/net10.0/UpdateServer.dll --content content ${game:+--game "$game"} >"$ulog" 2>&1 &
  pids+=($!)
  if uport=$(listening_port "$ulog" "${pids[-1]}"); then
    echo "The loopback update host listens on 127.0.0.1:$uport"
    set -- --update-server "127.0.0.1:$uport" "$@"
  else
    echo "warning: the loopback update host did not start"
    cat "$ulog"
  fi
fi

args=("$@")
given() { printf '%s\n' "${args[@]:-}" | grep -qx -- "$1"; }
if ! has_display; then
  echo "No display: running on a virtual display (Xvfb)"
  display=""
  for n in $(seq 90 120); do
    [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ] || continue
    $own Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    pids+=($!)
    for _ in $(seq 50); do
      [ -e "/tmp/.X11-unix/X$n" ] && break
      kill -0 "${pids[-1]}" 2>/dev/null || break
      sleep 0.1
    done
    if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "${pids[-1]}" 2>/dev/null; then display=":$n"; break; fi
    echo "warning: Xvfb did not start on :$n"
  done
  if [ -z "$display" ]; then
    echo "error: no virtual display could be started (is Xvfb installed?)" >&2
    exit 1
  fi
  export DISPLAY="$display"
  # (options go in front: what follows a "--" is the launcher's)
  if given --sample; then
    # a sample page runs until it is closed: its screenshot ends it (and never replaces a good one by a run without a window)
    given --screenshot || given --headless || args=(--screenshot "$(pwd)/screenshot.png" "${args[@]}")
  elif ! given --autoplay; then
    # nobody is there to press Enter: the play-through plays alone to its settlement, photographing its steps
    echo "The play-through plays alone (--autoplay) to its settlement and quits"
    args=(--autoplay "${args[@]}")
  fi
fi

# the photos a play-through played alone takes: under the data folder's "photo" (the run's own --data, else the default)
data=$(printf '%s\n' "${args[@]:-}" | sed -n '/^--$/q;/^--data$/{n;p;q}')
[ -n "$data" ] || data="${XDG_DATA_HOME:-$HOME/.local/share}/Client"
stamp=$(mktemp)
files+=("$stamp")

# the program in the background, so that Ctrl+C (or a TERM to this script) reaches it once, as the quit it handles
$own "${client[@]}" "${args[@]}" &
client_pid=$!
trap 'kill -TERM "$client_pid" 2>/dev/null' INT TERM
code=0
while :; do
  code=0
  wait "$client_pid" || code=$?
  kill -0 "$client_pid" 2>/dev/null || break
done
# a wait cut short by a signal the moment the program ended: its own code is still to be read
if [ "$code" -gt 128 ]; then
  again=0
  wait "$client_pid" 2>/dev/null || again=$?
  [ "$again" = 127 ] || code=$again
fi
trap - INT TERM

if given --autoplay && [ -d "$data/photo" ]; then
  taken=$(find "$data/photo" -maxdepth 1 -name '*.png' -newer "$stamp" | sort)
  if [ -n "$taken" ]; then
    echo "The play-through's photos are in $data/photo:"
    printf '%s\n' "$taken" | sed 's|.*/|  |'
  fi
fi
exit "$code"
